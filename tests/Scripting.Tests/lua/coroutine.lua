-- the C# side steps the loop 10 frames of 0.1 s, then calls finish()
local frames, waited = 0, false
coroutine.start(function()
  for _ = 1, 3 do coroutine.step() frames = frames + 1 end
  coroutine.wait(0.5)
  waited = true
end)
local ticks = 0
UpdateBeat:Add(function(dt) ticks = ticks + 1 end)
function finish()
  check(frames == 3, 'three frames stepped, got ' .. frames)
  check(waited, 'waited half a second of game time')
  check(ticks == 10, 'update listener ran every frame')
end
