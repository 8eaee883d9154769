-- Every native module the client's VM opens, required the way the game's scripts require them.
return {
    pb_encodes_and_decodes = function()
        local pb = require "pb"
        assert(type(pb.load) == "function" and type(pb.decode) == "function")
        assert(pb.tohex("\1\255") == "01FF" and pb.fromhex("01 ff") == "\1\255")
    end,

    lpeg_matches = function()
        local lpeg = require "lpeg"
        local digits = lpeg.C(lpeg.R("09") ^ 1)
        assert(lpeg.match(digits * "-" * digits, "12-345") == "12")
        assert(select(2, lpeg.match(digits * "-" * digits, "12-345")) == "345")
    end,

    bit_has_32_bit_results = function()
        local bit = require "bit"
        assert(bit.band(0xFF, 0x0F) == 0x0F and bit.lshift(1, 31) == -2147483648)
    end,

    socket_core_tells_the_time = function()
        local socket = require "socket.core"
        local now = socket.gettime()
        assert(type(now) == "number" and now > 1.5e9)
        assert(type(socket.tcp) == "function")
        local c = assert(socket.tcp())
        c:close()
    end,

    sproto_core_packs = function()
        local core = require "sproto.core"
        assert(core.unpack(core.pack("\1\0\0\0\0\0\0\2")) == "\1\0\0\0\0\0\0\2")
        assert(type(core.newproto) == "function" and type(core.querytype) == "function")
    end,

    cjson_round_trips = function()
        local cjson = require "cjson"
        assert(cjson.decode(cjson.encode({ a = { 1, 2 } })).a[2] == 2)
        local safe = require "cjson.safe"
        assert(safe.decode("{") == nil)
    end,
}
