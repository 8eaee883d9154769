local cjson = require 'cjson'
local safe = require 'cjson.safe'
local doc = { name = '鱼', list = { 1, 2.5, 'x' }, flag = false }
local back = cjson.decode(cjson.encode(doc))
check(back.name == '鱼' and back.list[2] == 2.5 and back.flag == false, 'round trip')
check(cjson.encode({}) == '{}', 'empty table is an object')
local v, e = safe.decode('{oops')
check(v == nil and type(e) == 'string', 'safe decode returns nil, err')
check(bit.band(0xff, 0x0f) == 15 and bit.tohex(255, 2) == 'ff', 'bit')
