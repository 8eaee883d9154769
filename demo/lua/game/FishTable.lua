-- The demo's fish table: fish of several kinds swim along the authored paths, a cannon at the bottom aims at
-- the pointer and fires, bullets that touch a fish report it here, the fish flashes, and enough hits kill it:
-- coins fly to the cannon, sparks burst, and a big fish shakes the camera. Fish, bullets and coins come from
-- pools (nothing is made or destroyed while the table plays), and the score rolls up on every catch.
FishTable = FishTable or {}

local Util = Kelvane.Util
local SceneObject = Engine.Scene.SceneObject
local PathMgr = Kelvane.PathMgr
local FacingMode = Kelvane.FacingMode
local InputState = Engine.Input.InputState

local FISH_LAYER_ORDER, BULLET_ORDER, CANNON_ORDER, COIN_ORDER = 10, 20, 30, 40
local HALF_W, HALF_H = 9.6, 5.4
local BULLET_SPEED = 10
local FISH_COUNT = 64
local BULLET_POOL, BULLET_POOL_SIZE = "bullet", 40
local COIN_POOL, COIN_IDLE = "coin", 40
local IDENTITY = Quaternion.New(0, 0, 0, 1)

-- kind: sprite frames "<name>0".."<name>3" in arts/fish; hit points; scale; paths it swims; a big fish shakes the camera
local KINDS = {
    { name = "clown", hp = 2, scale = 1.0, coins = 2, paths = { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 } },
    { name = "tang", hp = 3, scale = 1.1, coins = 3, paths = { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12 } },
    { name = "puffer", hp = 4, scale = 1.2, coins = 4, paths = { 11, 12, 13, 14, 3, 4 } },
    { name = "shark", hp = 12, scale = 1.0, coins = 10, big = true, paths = { 100, 101 } },
}

local function resources() return Kelvane.LuaHelper.GetResourceManager() end

local function sprites(name, count)
    local list = {}
    for i = 0, count - 1 do
        list[#list + 1] = resources():LoadSprite("arts/fish", name .. i)
    end
    return list
end

local function newObject(name, parent)
    local o = SceneObject.New(name)
    if parent ~= nil then
        o.transform:SetParent(parent.transform, false)
    elseif FishTable.roots ~= nil then
        -- the table's own top-level objects go when it closes
        FishTable.roots[#FishTable.roots + 1] = o
    end
    return o
end

-- a fish template of a sprite kind: root (controller, states, animator, renderer), one hit box child tagged "Fish"
local function spriteFishTemplate(kind)
    local root = newObject("template_" .. kind.name)
    root:SetActive(false)
    local props = root:AddComponent("Kelvane.FishPropertyData")
    local idle = Kelvane.PropertyData.New()
    idle.name = "Idle"; idle.loop = true; idle.length = 0.4; idle.mat = FishTable.idleMat
    local hit = Kelvane.PropertyData.New()
    hit.name = "Hit"; hit.length = 0.25; hit.mat = FishTable.hitMat
    props:Add(idle)
    props:Add(hit)
    local frames = sprites(kind.name, 4)
    local controller = Engine.Animation.AnimatorController.New()
    controller:Add(Engine.Animation.AnimatorState.New("Idle", Engine.Animation.SpriteClip.New(kind.name, frames, 8, true)))
    controller:Add(Engine.Animation.AnimatorState.New("Hit", Engine.Animation.SpriteClip.New(kind.name .. "_hit", frames, 10, false), 1, "Idle"))
    local renderer = root:AddComponent("Engine.Rendering.SpriteRenderer")
    renderer.sprite = frames[1]
    renderer.sortingOrder = FISH_LAYER_ORDER + (kind.big and 1 or 0)
    renderer.sharedMaterial = FishTable.idleMat
    local animator = root:AddComponent("Engine.Animation.Animator")
    animator.controller = controller
    local driver = root:AddComponent("Kelvane.FishAnimator")
    local body = newObject("body", root)
    body.tag = "Fish"
    local box = body:AddComponent("Engine.Physics.BoxCollider2D")
    local w, h = kind.name == "shark" and 2.2 or 0.7, kind.name == "shark" and 0.8 or 0.45
    box.size = Vector2.New(w, h)
    root:AddComponent("Kelvane.PathComp")
    local fc = root:AddComponent("Kelvane.FishController")
    fc.controller = driver
    root.transform.localScale = Vector3.New(kind.scale, kind.scale, 1)
    return root
end

-- the video-driven fish: its frames come from a video clip played by a FishMovies driver
local function videoFishTemplate()
    local root = newObject("template_goldfish")
    root:SetActive(false)
    local props = root:AddComponent("Kelvane.FishPropertyData")
    local idle = Kelvane.PropertyData.New()
    idle.name = "Idle"; idle.loop = true; idle.length = 0.67
    props:Add(idle)
    local hit = Kelvane.PropertyData.New()
    hit.name = "Hit"; hit.loop = false; hit.speed = 2; hit.length = 0.33
    props:Add(hit)
    local renderer = root:AddComponent("Engine.Rendering.SpriteRenderer")
    renderer.sortingOrder = FISH_LAYER_ORDER
    renderer.sharedMaterial = FishTable.flowMat
    local player = root:AddComponent("Engine.Video.VideoPlayer")
    local clip = resources():LoadVideoClip("arts/fish", "goldfish")
    player.clip = clip
    player.isLooping = true
    local movies = root:AddComponent("Kelvane.FishMovies")
    movies:AddMovie(Kelvane.MovieClip.New("Idle", clip))
    movies:AddMovie(Kelvane.MovieClip.New("Hit", clip))
    local body = newObject("body", root)
    body.tag = "Fish"
    body:AddComponent("Engine.Physics.BoxCollider2D").size = Vector2.New(1.1, 0.6)
    root:AddComponent("Kelvane.PathComp")
    root:AddComponent("Kelvane.FishController").controller = movies
    return root
end

local function pickPath(kind, n)
    return kind.paths[(n % #kind.paths) + 1]
end

-- puts a fish on a path; a fish that finishes swims the next one
local function startOnPath(rec, offset)
    local pc = rec.path
    rec.pathIndex = rec.pathIndex + 1
    local id = pickPath(rec.kind, rec.pathIndex)
    pc:InitPathData(id, FacingMode.FacingSideScroller)
    if offset and offset > 0 then pc:UpdateRunTime(offset) end
end

local function spawnFish(kind, template, n)
    local obj = Util.GetPool("fish_" .. kind.name):Spawn(template, Vector3.New(0, 0, 0), IDENTITY)
    local name = "Fish_" .. n
    obj.name = name
    local rec = {
        obj = obj, kind = kind, hp = kind.hp, pathIndex = n,
        controller = obj:GetComponent("Kelvane.FishController"),
        renderer = obj:GetComponent("Engine.Rendering.SpriteRenderer"),
        path = obj:GetComponent("Kelvane.PathComp"),
    }
    FishTable.fish[name] = rec
    obj:SetActive(true)
    rec.path.onFinished = function() startOnPath(rec, 0) end
    rec.path.onWaypointChange = function(index, speed, event, points)
        FishTable.waypoints = FishTable.waypoints + 1
        if event == "turn" then rec.controller:Speed(speed * 1.5) end
    end
    -- spread the fish along their paths so the table is full at once
    local pathTime = PathMgr.Instance:GetPathData(pickPath(kind, n + 1)).pathTime
    startOnPath(rec, ((n * 7919) % 1000) / 1000 * pathTime * 0.9)
    return rec
end

local function spawnEffect(position, big)
    local fx = newObject("sparks")
    fx.transform.position = position
    local ps = fx:AddComponent("Engine.Rendering.ParticleSystem")
    ps.texture = FishTable.sparkTexture
    ps.sharedMaterial = FishTable.sparkMat
    ps.emissionRate = 0
    ps.burst = big and 60 or 24
    ps.loop = false
    ps.duration = 0.1
    ps.startLifetime = 0.6
    ps.startSpeed = big and 5 or 3
    ps.startSize = 0.18
    ps.shapeAngle = 180
    ps.startColor = Color.New(1, 0.9, 0.4, 1)
    ps.endColor = Color.New(1, 0.3, 0.1, 0)
    ps.sortingOrder = COIN_ORDER - 1
    ps:Play()
    fx:AddComponent("Kelvane.DelayDestroy")
end

local function spawnCoins(position, count)
    for i = 1, count do
        local coin = FishTable.coinPool:Spawn(COIN_POOL)
        local angle = (i / count) * math.pi * 2
        coin.transform.position = Vector3.New(position.x + math.cos(angle) * 0.5, position.y + math.sin(angle) * 0.5, 0)
        FishTable.coins[#FishTable.coins + 1] = { obj = coin, wait = 0.35 + i * 0.04 }
    end
end

function FishTable.OnHit(name, bulletId)
    local rec = FishTable.fish[name]
    if rec == nil or not rec.obj.activeSelf then return end
    FishTable.hits = FishTable.hits + 1
    rec.controller:Play("Hit")
    Util.SetSpriteRenderColor(rec.renderer, 0.2)
    -- at a served table the game server decides the catch
    if FishTable.server ~= nil then
        FishTable.server.Claim(rec, bulletId)
        return
    end
    rec.hp = rec.hp - 1
    if rec.hp > 0 then return end
    -- a kill: coins, sparks, a shake for a big fish, and the fish comes back on another path
    local at = rec.obj.transform.position
    FishTable.kills = FishTable.kills + 1
    local before = FishTable.score
    FishTable.score = FishTable.score + rec.kind.coins * 10
    if FishTable.scoreLabel ~= nil then
        FishTable.scoreRoll = Util.RollText(tostring(before), tostring(FishTable.score), 0.6, FishTable.scoreLabel, true)
    end
    spawnCoins(at, rec.kind.coins)
    if DemoSound ~= nil then DemoSound.Effect("coin") end
    spawnEffect(at, rec.kind.big)
    if rec.kind.big and FishTable.shake ~= nil then FishTable.shake:shake() end
    Util.LogDebug("demo: " .. name .. " (" .. rec.kind.name .. ") caught, score " .. FishTable.score)
    rec.hp = rec.kind.hp
    startOnPath(rec, 0)
end

local function fire(direction)
    -- a fixed set of bullets: with all of them in the water the cannon waits
    if FishTable.bulletPool.Count == 0 then return end
    if FishTable.server ~= nil and not FishTable.server.CanFire() then return end
    local b = FishTable.pools:Get(BULLET_POOL)
    local muzzle = FishTable.cannon.transform:TransformPoint(Vector3.New(0, 1.05, 0))
    b.transform.position = muzzle
    local bc = b:GetComponent("Kelvane.BulletCollider")
    local entry = { obj = b, dx = direction.x, dy = direction.y, gone = false }
    bc:AttachColliderListener(function(fishName)
        if not entry.gone then FishTable.OnHit(fishName, entry.id) end
        entry.gone = true
    end, false)
    FishTable.bullets[#FishTable.bullets + 1] = entry
    FishTable.fired = FishTable.fired + 1
    entry.id = FishTable.fired
    if FishTable.server ~= nil then
        FishTable.server.Fire(entry.id, math.floor(math.deg(math.atan(direction.x, direction.y)) * 10 + 0.5))
    end
end

function FishTable.Update(dt)
    if not FishTable.opened then return end
    FishTable.time = FishTable.time + dt
    if FishTable.flowMat ~= nil then FishTable.flowMat:SetFloat("_Time", FishTable.time) end
    -- the cannon aims at the pointer (or sweeps on its own while nobody points)
    local base = FishTable.cannon.transform.position
    local target
    local mouse = InputState.mousePosition
    if mouse.x ~= FishTable.lastMouse.x or mouse.y ~= FishTable.lastMouse.y then
        FishTable.pointed = true
        FishTable.lastMouse = mouse
    end
    if FishTable.pointed then
        target = FishTable.camera:ScreenToWorldPoint(Vector3.New(mouse.x, mouse.y, 0))
    else
        target = Vector3.New(math.sin(FishTable.time * 0.7) * 7, 2, 0)
    end
    local dx, dy = target.x - base.x, target.y - base.y
    if dy < 0.2 then dy = 0.2 end
    local len = math.sqrt(dx * dx + dy * dy)
    dx, dy = dx / len, dy / len
    FishTable.cannon.transform.localEulerAngles = Vector3.New(0, 0, math.deg(math.atan(dy, dx)) - 90)
    FishTable.cooldown = FishTable.cooldown - dt
    -- the cannon fires while the button (or Space) is held; in attract mode by itself
    local wantFire = InputState.GetMouseButton(0) or InputState.GetKey("Space") or (Flow ~= nil and Flow.attract and not FishTable.pointed)
    if wantFire and FishTable.cooldown <= 0 then
        FishTable.cooldown = FishTable.pointed and 0.15 or 0.3
        fire({ x = dx, y = dy })
    end
    -- bullets fly straight; one that hit or left the table goes
    local keep = {}
    for _, e in ipairs(FishTable.bullets) do
        local p = e.obj.transform.position
        local nx, ny = p.x + e.dx * BULLET_SPEED * dt, p.y + e.dy * BULLET_SPEED * dt
        if e.gone or math.abs(nx) > HALF_W + 1 or math.abs(ny) > HALF_H + 1 then
            FishTable.pools:Release(BULLET_POOL, e.obj)
        else
            e.obj.transform.position = Vector3.New(nx, ny, 0)
            keep[#keep + 1] = e
        end
    end
    FishTable.bullets = keep
    -- coins wait a moment, then fly to the cannon
    local coinsLeft = {}
    for _, c in ipairs(FishTable.coins) do
        c.wait = c.wait - dt
        local p = c.obj.transform.position
        if c.wait <= 0 then
            local vx, vy = base.x - p.x, base.y - p.y
            local d = math.sqrt(vx * vx + vy * vy)
            if d < 0.4 then
                FishTable.coinPool:Despawn(c.obj)
                c = nil
            else
                local step = math.min(d, 12 * dt)
                c.obj.transform.position = Vector3.New(p.x + vx / d * step, p.y + vy / d * step, 0)
            end
        end
        if c ~= nil then coinsLeft[#coinsLeft + 1] = c end
    end
    FishTable.coins = coinsLeft
end

-- a screen-overlay canvas with the score at the top
function FishTable.NewScoreLabel()
    local hud = newObject("TableHud")
    hud:AddComponent("Engine.UI.UIRectangle")
    hud:AddComponent("Engine.UI.Canvas").sortingOrder = 10
    -- laid out for 1280 x 720 and scaled with the window like the other screens
    hud:AddComponent("Engine.UI.CanvasScaler").referenceResolution = Vector2.New(1280, 720)
    local text = newObject("Score", hud)
    local rect = text:AddComponent("Engine.UI.UIRectangle")
    rect.anchorMin = Vector2.New(0.5, 1)
    rect.anchorMax = Vector2.New(0.5, 1)
    rect.pivot = Vector2.New(0.5, 1)
    rect.anchoredPosition = Vector2.New(0, -20)
    rect.sizeDelta = Vector2.New(600, 80)
    local label = text:AddComponent("Engine.UI.Label")
    label.fontSize = 56
    label.alignment = Engine.UI.TextAnchor.MiddleCenter
    label.color = Color.New(1, 0.85, 0.3, 1)
    label.text = "000000000"
    return label
end

function FishTable.Open()
    if FishTable.opened then return end
    FishTable.opened = true
    FishTable.fish, FishTable.bullets, FishTable.coins = {}, {}, {}
    FishTable.hits, FishTable.kills, FishTable.score, FishTable.waypoints, FishTable.fired = 0, 0, 0, 0, 0
    FishTable.roots = {}
    FishTable.time, FishTable.cooldown = 0, 0.5
    FishTable.lastMouse = InputState.mousePosition
    FishTable.pointed = false
    -- the paths: authored for a 16:9 field, stretched to wider or taller screens
    local camObj = newObject("TableCamera")
    camObj.transform.position = Vector3.New(0, 0, -10)
    local cam = camObj:AddComponent("Engine.Rendering.Camera")
    local aspect = cam.aspect / (16 / 9)
    PathMgr.screenRatio = aspect >= 1 and Vector2.New(aspect, 1) or Vector2.New(1, 1 / aspect)
    PathMgr.Instance:Clear()
    PathMgr.Instance:InitData()
    cam.orthographicSize = HALF_H
    cam.backgroundColor = Color.New(0.02, 0.16, 0.26, 1)
    FishTable.camera = cam
    FishTable.shake = camObj:AddComponent("Kelvane.CamShake")
    PathMgr.faceCamera = cam
    -- art (the shaders register themselves when loaded)
    resources():LoadAsset("arts/fish", "hitflash")
    resources():LoadAsset("arts/fish", "flowlight")
    FishTable.idleMat = resources():LoadMaterial("arts/fish", "fishidle")
    FishTable.hitMat = resources():LoadMaterial("arts/fish", "fishhit")
    FishTable.flowMat = Engine.Rendering.Material.Copy(resources():LoadMaterial("arts/fish", "goldflow"))
    FishTable.sparkMat = resources():LoadMaterial("arts/fish", "spark")
    FishTable.sparkTexture = resources():LoadTexture("arts/fish", "spark")
    FishTable.coinSprite = resources():LoadSprite("arts/ui", "coin")
    local water = newObject("water")
    local wr = water:AddComponent("Engine.Rendering.SpriteRenderer")
    wr.sprite = resources():LoadSprite("arts/fish", "water")
    wr.sortingOrder = 0
    water.transform.localScale = Vector3.New(HALF_W * 2 / 0.64 * 1.1, HALF_H * 2 / 0.64 * 1.1, 1)
    -- the cannon
    local baseObj = newObject("cannonBase")
    baseObj.transform.position = Vector3.New(0, -HALF_H + 0.2, 0)
    local br = baseObj:AddComponent("Engine.Rendering.SpriteRenderer")
    br.sprite = resources():LoadSprite("arts/fish", "cannonbase")
    br.sortingOrder = CANNON_ORDER
    FishTable.cannon = newObject("cannon")
    FishTable.cannon.transform.position = Vector3.New(0, -HALF_H + 0.3, 0)
    local cr = FishTable.cannon:AddComponent("Engine.Rendering.SpriteRenderer")
    cr.sprite = resources():LoadSprite("arts/fish", "cannon")
    cr.sortingOrder = CANNON_ORDER + 1
    FishTable.cannon.transform.localScale = Vector3.New(1.6, 1.6, 1)
    -- the bullet template
    local bullet = newObject("template_bullet")
    bullet:SetActive(false)
    local bsr = bullet:AddComponent("Engine.Rendering.SpriteRenderer")
    bsr.sprite = resources():LoadSprite("arts/fish", "bullet")
    bsr.sortingOrder = BULLET_ORDER
    bullet.transform.localScale = Vector3.New(1.8, 1.8, 1)
    local circle = bullet:AddComponent("Engine.Physics.CircleCollider2D")
    circle.radius = 0.12
    circle.isTrigger = true
    bullet:AddComponent("Kelvane.BulletCollider")
    FishTable.bulletTemplate = bullet
    FishTable.pools = Kelvane.LuaHelper.GetPoolManager()
    FishTable.bulletPool = FishTable.pools:CreatePool(BULLET_POOL, BULLET_POOL_SIZE, BULLET_POOL_SIZE, bullet)
    local coin = newObject("template_coin")
    coin:SetActive(false)
    local coinRenderer = coin:AddComponent("Engine.Rendering.SpriteRenderer")
    coinRenderer.sprite = FishTable.coinSprite
    coinRenderer.sortingOrder = COIN_ORDER
    if Util.GetPool(COIN_POOL) == nil then Util.CreatePool(COIN_POOL, nil, coin, COIN_IDLE) end
    FishTable.coinPool = Util.GetPool(COIN_POOL)
    -- the score, rolled up on every catch
    FishTable.scoreLabel = FishTable.NewScoreLabel()
    -- the fish
    local templates = {}
    for _, kind in ipairs(KINDS) do templates[kind.name] = spriteFishTemplate(kind) end
    local goldKind = { name = "goldfish", hp = 4, coins = 6, paths = { 11, 12, 13, 14 } }
    templates.goldfish = videoFishTemplate()
    for name, template in pairs(templates) do
        if Util.GetPool("fish_" .. name) == nil then Util.CreatePool("fish_" .. name, nil, template, FISH_COUNT) end
    end
    FishTable.fishCount = 0
    FishTable.templates, FishTable.kinds = templates, { KINDS[1], KINDS[2], KINDS[3], goldKind, KINDS[4] }
    for n = 1, (FishTable.server == nil and FISH_COUNT or 0) do
        local kind
        if n <= 2 then kind = KINDS[4]
        elseif n <= 5 then kind = goldKind
        else kind = KINDS[(n % 3) + 1] end
        spawnFish(kind, templates[kind.name], n)
        FishTable.fishCount = FishTable.fishCount + 1
    end
    Util.Log("demo: fish table open with " .. FishTable.fishCount .. " fish on " .. (PathMgr.Instance.IsInit and "loaded paths" or "no paths"))
    if Game ~= nil and Game.titlePanel ~= nil then Game.titlePanel:SetActive(false) end
    UpdateBeat:Add(FishTable.Update)
    if FishTable.server ~= nil then FishTable.server.Opened() end
end

-- a fish of a kind (an entry of FishTable.kinds) put on a path at a time into it; it hides at the path's end
function FishTable.SpawnOnPath(kind, pathId, offset, name)
    local obj = Util.GetPool("fish_" .. kind.name):Spawn(FishTable.templates[kind.name], Vector3.New(0, 0, 0), IDENTITY)
    obj.name = name
    local rec = {
        obj = obj, kind = kind, hp = kind.hp, pathIndex = 0, name = name,
        controller = obj:GetComponent("Kelvane.FishController"),
        renderer = obj:GetComponent("Engine.Rendering.SpriteRenderer"),
        path = obj:GetComponent("Kelvane.PathComp"),
    }
    FishTable.fish[name] = rec
    obj:SetActive(true)
    rec.path.onFinished = function() FishTable.Remove(name) end
    rec.path.onWaypointChange = function() FishTable.waypoints = FishTable.waypoints + 1 end
    rec.path:InitPathData(pathId, FacingMode.FacingSideScroller)
    if offset ~= nil and offset > 0 then rec.path:UpdateRunTime(offset) end
    FishTable.fishCount = FishTable.fishCount + 1
    return rec
end

-- a fish leaves the table (back to its pool)
function FishTable.Remove(name)
    local rec = FishTable.fish[name]
    if rec == nil then return end
    FishTable.fish[name] = nil
    FishTable.fishCount = FishTable.fishCount - 1
    local pool = Util.GetPool("fish_" .. rec.kind.name)
    if pool ~= nil and not rec.obj.isDestroyed then pool:Despawn(rec.obj) end
end

-- a catch the server confirmed: coins, sparks, a shake for a big fish, the score rolls to the server's
function FishTable.Catch(name, reward, score)
    local rec = FishTable.fish[name]
    FishTable.kills = FishTable.kills + 1
    FishTable.SetScore(score)
    if rec == nil then return end
    local at = rec.obj.transform.position
    spawnCoins(at, math.max(1, math.min(10, rec.kind.coins)))
    if DemoSound ~= nil then DemoSound.Effect("coin") end
    spawnEffect(at, rec.kind.big)
    if rec.kind.big and FishTable.shake ~= nil then FishTable.shake:shake() end
    Util.LogDebug("demo: " .. name .. " (" .. rec.kind.name .. ") caught for " .. reward .. ", score " .. score)
    FishTable.Remove(name)
end

-- the score the server reports, rolled up (or down, after a shot) from the one shown
function FishTable.SetScore(score)
    local before = FishTable.score
    FishTable.score = score
    if FishTable.scoreLabel ~= nil and before ~= score then
        if FishTable.scoreRoll ~= nil and FishTable.scoreRoll:IsActive() then FishTable.scoreRoll:Kill() end
        FishTable.scoreRoll = Util.RollText(tostring(before), tostring(score), 0.6, FishTable.scoreLabel, true)
    end
end

-- ends the table: its objects go, its pools are emptied, so it can open again
function FishTable.Close()
    if not FishTable.opened then return end
    UpdateBeat:Remove(FishTable.Update)
    if FishTable.scoreRoll ~= nil and FishTable.scoreRoll:IsActive() then FishTable.scoreRoll:Kill() end
    FishTable.scoreRoll = nil
    for _, e in ipairs(FishTable.bullets) do FishTable.pools:Release(BULLET_POOL, e.obj) end
    for _, c in ipairs(FishTable.coins) do FishTable.coinPool:Despawn(c.obj) end
    for name in pairs(FishTable.fish) do FishTable.Remove(name) end
    for name in pairs(FishTable.templates or {}) do Util.ClearPool("fish_" .. name) end
    Util.ClearPool(COIN_POOL)
    FishTable.bullets, FishTable.coins, FishTable.fish = {}, {}, {}
    for _, o in ipairs(FishTable.roots or {}) do
        if not o.isDestroyed then SceneObject.Destroy(o) end
    end
    FishTable.roots, FishTable.templates, FishTable.scoreLabel, FishTable.camera, FishTable.shake = nil, nil, nil, nil, nil
    FishTable.opened = false
    Util.Log("demo: fish table closed")
end

return FishTable
