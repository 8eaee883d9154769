-- Entry script of the demo game: the host runs this file, then calls Main().
Game = Game or {}

function Game.CheckApplicationQuit()
    Kelvane.Util.ApplicationQuit()
end

function Game.OnApplicationPause(paused)
end

function Game.OnApplicationFocus(focused)
end

function Main()
    Kelvane.Util.Log("demo Main")
end

function OnLevelWasLoaded(level)
end
