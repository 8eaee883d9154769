-- Example: tweens, rolls and pools tested inside the running client (the frames go on while a test waits).
local T = Engine.Tweening
local Util = Kelvane.Util
local SceneObject = Engine.Scene.SceneObject

return {
    a_move_arrives_and_calls_back = function()
        local o = SceneObject.New("tween_test mover")
        local done = false
        T.Tweens.MoveTo(o.transform, Vector3.New(3, 0, 0), 0.2):SetEase(T.EaseKind.OutBack)
            :OnComplete(function() done = true end)
        waitUntil(function() return done end, 5)
        assert(math.abs(o.transform.position.x - 3) < 1e-4, o.transform.position.x)
        SceneObject.Destroy(o)
    end,

    a_sequence_keeps_its_time_line_and_dies_with_a_kill = function()
        local o = SceneObject.New("tween_test sequence")
        local order = {}
        local seq = T.Tweens.Sequence()
            :Append(T.Tweens.ScaleTo(o.transform, 2, 0.1))
            :AppendCallback(function() order[#order + 1] = "scaled" end)
            :AppendInterval(10)
            :AppendCallback(function() order[#order + 1] = "never" end)
        waitUntil(function() return #order == 1 end, 5)
        seq:Kill()
        assert(not seq:IsActive() and order[1] == "scaled")
        SceneObject.Destroy(o)
    end,

    pooled_objects_come_back = function()
        local template = SceneObject.New("tween_test coin")
        assert(Util.CreatePool("tween_test coins", nil, template, 4))
        local pool = Util.GetPool("tween_test coins")
        local a = pool:Spawn("tween_test coins")
        assert(pool:Despawn(a))
        assert(pool:Spawn("tween_test coins") == a)
        Util.ClearPool("tween_test coins")
        SceneObject.Destroy(template)
    end,
}
