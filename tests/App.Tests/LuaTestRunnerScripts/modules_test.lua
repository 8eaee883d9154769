-- Every native module the client's VM opens, required the way the game's scripts require them.

-- protobuf wire format by hand, for a one-message descriptor set
local function varint(n)
    local s = ""
    repeat
        local b = n % 128
        n = n // 128
        if n > 0 then b = b + 128 end
        s = s .. string.char(b)
    until n == 0
    return s
end
local function bytes(number, s) return varint(number * 8 + 2) .. varint(#s) .. s end
local function int(number, v) return varint(number * 8) .. varint(v) end

-- sproto structs by hand: { { tag, small integer or string }, ... } in tag order
local function u16(n) return string.char(n % 256, n // 256) end
local function struct(fields)
    local entries, data, last = {}, {}, -1
    for _, f in ipairs(fields) do
        local tag, v = f[1], f[2]
        if tag > last + 1 then entries[#entries + 1] = u16((tag - last - 1) * 2 - 1) end
        last = tag
        if type(v) == "number" then
            entries[#entries + 1] = u16((v + 1) * 2)
        else
            entries[#entries + 1] = u16(0)
            data[#data + 1] = string.pack("<I4", #v) .. v
        end
    end
    return u16(#entries) .. table.concat(entries) .. table.concat(data)
end
local function elements(list)
    local parts = {}
    for i, e in ipairs(list) do parts[i] = string.pack("<I4", #e) .. e end
    return table.concat(parts)
end

return {
    pb_encodes_and_decodes = function()
        local pb = require "pb"
        -- FileDescriptorSet { file { name "t.proto" package "t" message_type { name "Fish"
        --   field { name "id" number 1 label OPTIONAL type INT32 } } syntax "proto3" } }
        local field = bytes(1, "id") .. int(3, 1) .. int(4, 1) .. int(5, 5)
        local message = bytes(1, "Fish") .. bytes(2, field)
        local file = bytes(1, "t.proto") .. bytes(2, "t") .. bytes(4, message) .. bytes(12, "proto3")
        assert(pb.load(bytes(1, file)))
        assert(pb.encode("t.Fish", { id = 42 }) == "\8\42")
        assert(pb.decode("t.Fish", "\8\42").id == 42)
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

    sproto_core_encodes_and_packs = function()
        local core = require "sproto.core"
        -- .Fish { id 0 : integer  name 1 : string }
        local fish = struct { { 0, "Fish" }, { 1, elements {
            struct { { 0, "id" }, { 1, 0 }, { 3, 0 } },
            struct { { 0, "name" }, { 1, 2 }, { 3, 1 } },
        } } }
        local sp = core.newproto(struct { { 0, elements { fish } } })
        local Fish = core.querytype(sp, "Fish")
        local encoded = core.encode(Fish, { id = 13, name = "Nemo" })
        assert(encoded == "\2\0\28\0\0\0\4\0\0\0Nemo")
        local t = core.decode(Fish, core.unpack(core.pack(encoded)))
        assert(t.id == 13 and t.name == "Nemo")
        core.deleteproto(sp)
    end,

    cjson_round_trips = function()
        local cjson = require "cjson"
        assert(cjson.decode(cjson.encode({ a = { 1, 2 } })).a[2] == 2)
        local safe = require "cjson.safe"
        assert(safe.decode("{") == nil)
    end,
}
