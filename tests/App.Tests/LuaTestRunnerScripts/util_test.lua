-- Example of a game developer's test file: it returns a table of test functions.
local Util = Kelvane.Util

return {
    format_string_groups_thousands = function()
        assert(Util.FormatString("1234567.891234") == "1,234,567.891")
        assert(Util.FormatString("12.5") == "12.5")
    end,

    uid_takes_the_last_part = function()
        assert(Util.Uid("abc_12_345") == "345")
    end,

    byte_units = function()
        assert(Util.ToByteUnitFormat(0) == "0.1")
        assert(Util.ToByteUnitFormat(1572864) == "1.5")
    end,

    vectors_are_tables = function()
        local v = Vector3.New(1, 2, 3) * 2
        assert(v.x == 2 and v.y == 4 and v.z == 6)
        assert(tostring(Vector3.zero) == "(0.00, 0.00, 0.00)")
    end,

    json_round_trip = function()
        local cjson = require("cjson")
        local t = cjson.decode(cjson.encode({ a = 1, b = { 1, 2 } }))
        assert(t.a == 1 and t.b[2] == 2)
    end,
}
