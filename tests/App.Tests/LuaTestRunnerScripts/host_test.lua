-- The host as the scripts see it once the client has booted.
return {
    the_lua_manager_is_reachable = function()
        local lm = Kelvane.LuaHelper.GetLuaManager()
        assert(lm ~= nil)
        assert(lm:IsLuaBundle("lua") == Kelvane.AppConst.LuaBundleMode)
    end,

    the_game_manager_has_started = function()
        assert(Kelvane.GameManager.initialize)
    end,

    the_frame_loop_turns = function()
        assert(UpdateBeat ~= nil and type(coroutine.start) == "function")
    end,
}
