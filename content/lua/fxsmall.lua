-- The demo map's small effect behaviours, played before the main player for 4 s:
--   Keypad9 "fx_flow": a flow cycle with a looping texture scroll, a texture scroll shaped by a curve, and an
--   upright billboard shown after 0.5 s;
--   Keypad0 "fx_lightning": three flickering bolts of 8 points, a random 2 or 3 of three sparks, and a strip
--   shown after 1 s.
local fxsmall = {}

fxsmall.keys = {
  { key = "Keypad9", effect = "fx_flow", instanceId = 60 },
  { key = "Keypad0", effect = "fx_lightning", instanceId = 61 },
}

local function keys(player)
  while player.gameObject do
    coroutine.yield()
    for _, entry in ipairs(fxsmall.keys) do
      if Input.GetKeyDown(Key[entry.key]) then
        player:PlayEffect(entry.effect, { effect = entry.effect, path = entry.effect, mountType = 2, duration = 4, instanceId = entry.instanceId })
        GameLog.Log("demo map: " .. entry.effect)
      end
    end
  end
end

function fxsmall.enter(world)
  local actor = world.actors[1]
  local player = actor and actor.entity
  if player then routine.start(function() keys(player) end) end
end

return fxsmall
