-- bound classes seen from a script
local a = Zoo.Animal('rex')
check(a.Name == 'rex', 'constructor with a name')
a.Age = 5
check(a:Describe() == 'rex (5)', 'field write then method')
check(Zoo.Animal.Legs == 4, 'constant')
check(not pcall(function() Zoo.Animal.Legs = 3 end), 'constant is read-only')

local d = Zoo.Dog()
check(d:Speak() == 'woof', 'override')
check(d:Describe() == 'dog (0)', 'inherited method')
check(tostring(d):find('Zoo.Dog', 1, true) == 1, 'tostring names the type')

local ok, v = Calc.TryParse('17')
check(ok == true and v == 17, 'out parameter as second result')
check(Calc.Join(',', 'a', 'b') == 'a,b', 'params')
check(Calc.Offset(1) == 11 and Calc.Offset(1, 1) == 2, 'optional parameter')
check(Calc.Kind(1) == 'int' and Calc.Kind('s') == 'string' and Calc.Kind(1, 2) == 'int,int', 'overloads')

local okf, err = pcall(Calc.Fail, 'from script')
check(not okf and err:find('System.InvalidOperationException: from script', 1, true), 'exception as Lua error')
check(#Calc.Reverse('a\0b') == 3, 'NUL bytes survive')
