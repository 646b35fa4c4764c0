-- The demo map's timed and instanced effect samples, played before the main player:
--   Comma the cone burst ("skill_cone_burst", 60 instances, 2 a release, two alpha stages),
--   Period the tint quad ("fx_tint_quad": tint gradient, scrolling texture, billboard),
--   Slash the light pulse and the spinning blade ("fx_light_pulse", "fx_spin"),
--   Semicolon the dissolving quad and the lightweight spinning ring ("fx_dissolve", "fx_lw_spin").
-- Their shaders come from "shader/effect.bundle", loaded once on entering.
local fxdemo = {}

fxdemo.keys = {
  { key = "Comma", effects = { "skill_cone_burst" }, duration = 3 },
  { key = "Period", effects = { "fx_tint_quad" }, duration = 4 },
  { key = "Slash", effects = { "fx_light_pulse", "fx_spin" }, duration = 4 },
  { key = "Semicolon", effects = { "fx_dissolve", "fx_lw_spin" }, duration = 4 },
}
fxdemo.shaderBundle = "shader/effect.bundle"

local shaders

local function play(player, entry, first)
  for i, name in ipairs(entry.effects) do
    player:PlayEffect(name, { effect = name, path = name, mountType = 2, duration = entry.duration, instanceId = first + i })
  end
  GameLog.Log("demo map: " .. table.concat(entry.effects, ", "))
  -- Two marks 0.3 s apart while it plays, for a look at how it moves.
  routine.start(function()
    coroutine.yield(0.5)
    GameLog.Log("demo map: " .. entry.effects[1] .. " at 0.5 s")
    coroutine.yield(0.3)
    GameLog.Log("demo map: " .. entry.effects[1] .. " at 0.8 s")
  end)
end

local function keys(player)
  while player.gameObject do
    coroutine.yield()
    for n, entry in ipairs(fxdemo.keys) do
      if Input.GetKeyDown(Key[entry.key]) then play(player, entry, 30 + n * 2) end
    end
  end
end

function fxdemo.enter(world)
  local actor = world.actors[1]
  local player = actor and actor.entity
  if not player then return end
  if not shaders then
    shaders = ResourceManager.LoadBundle(fxdemo.shaderBundle)
    if shaders.res then ShaderEx.Init(shaders.res)
    else GameLog.LogError("demo map: no effect shaders in " .. fxdemo.shaderBundle) end
  end
  routine.start(function() keys(player) end)
end

return fxdemo
