-- The demo map's small effect behaviours: Keypad9 plays "fx_flow" before the main player (a flow cycle with a
-- looping texture scroll, a texture scroll shaped by a curve, and an upright billboard shown after 0.5 s), for 4 s.
local fxsmall = {}

fxsmall.key = "Keypad9"
fxsmall.effect = "fx_flow"

local function keys(player)
  while player.gameObject do
    coroutine.yield()
    if Input.GetKeyDown(Key[fxsmall.key]) then
      player:PlayEffect(fxsmall.effect, { effect = fxsmall.effect, path = fxsmall.effect, mountType = 2, duration = 4, instanceId = 60 })
      GameLog.Log("demo map: " .. fxsmall.effect)
    end
  end
end

function fxsmall.enter(world)
  local actor = world.actors[1]
  local player = actor and actor.entity
  if player then routine.start(function() keys(player) end) end
end

return fxsmall
