-- Entry script of the demo game: the host runs this file, then calls Main().
require("ui/TitlePanel")
require("ui/Lobby")
require("game/FishTable")
require("game/TableServer")
require("game/Flow")
require("platform/BridgeSDK")
require("platform/DemoSound")
require("ui/LoginPanel")
require("ui/SoundBar")

Game = Game or {}

-- the shell calls this every frame while the back key (Escape) is held: one screen back per press
function Game.CheckApplicationQuit()
    if Engine.Input.InputState.GetKeyDown("Escape") then Flow.Back() end
end

function Game.OnApplicationPause(paused)
end

function Game.OnApplicationFocus(focused)
end

local SceneObject = Engine.Scene.SceneObject

-- the pointer events of the UI come through the dispatcher on the boot's "EventSystem" object
local function EnsurePointerEvents()
    local eventSystem = SceneObject.Find("EventSystem") or SceneObject.New("EventSystem")
    if eventSystem:GetComponent("Engine.Input.PointerEventDispatcher") == nil then
        eventSystem:AddComponent("Engine.Input.PointerEventDispatcher")
    end
end

function Main()
    EnsurePointerEvents()
    DemoSound.Init()
    SoundBar.Open()
    local resources = Kelvane.LuaHelper.GetResourceManager()
    local template = resources and resources:LoadPrefab("Prefabs/Title", "TitlePanel", true)
    if template == nil then
        Kelvane.Util.LogWarning("demo: the title panel prefab is missing")
        return
    end
    Game.titlePanel = SceneObject.Instantiate(template)
    Game.titlePanel.name = "TitlePanel"
    DemoSound.Music()
    Flow.Start()
end

-- live content (`--scripts demo/lua`): a saved prefab source was rebuilt into its bundle; the screen made from it
-- builds itself again (the objects already on the screen were made from the old one)
function OnContentReload(bundle)
    if bundle == "prefabs_title_titlepanel" and TitlePanel.OnReload ~= nil then TitlePanel.OnReload() end
end

function OnLevelWasLoaded(level)
end
