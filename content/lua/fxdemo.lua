-- The demo map's timed and instanced effect samples, played before the main player:
--   Comma the cone burst ("skill_cone_burst", 60 instances, 20 a release, two alpha stages),
--   Period the tint quad ("fx_tint_quad": tint gradient, scrolling texture, billboard),
--   Slash the light pulse and a spinning ring of six blades ("fx_light_pulse", "fx_spin"),
--   Semicolon the dissolving quad and the lightweight spinning ring ("fx_dissolve", "fx_lw_spin"),
--   F6 the small adjusters ("fx_adjusters": twice the particles' speed, a random distance ahead, a swaying spark
--   and a streak turned to the camera about the effect's forward, a sweeping blade whose trail the effect switches on),
--   told at 0.8 s; the script counts the effect's
--   frames through its Lua hooks and reads the spark's place through its hit point,
--   KeypadEnter opens and closes a page whose sparks are clipped to its panel ("fxmask_panel").
-- Their shaders come from "shader/effect.bundle", loaded once on entering.
local fxdemo = {}

fxdemo.keys = {
  { key = "Comma", effects = { "skill_cone_burst" }, duration = 3 },
  { key = "Period", effects = { "fx_tint_quad" }, duration = 4 },
  { key = "Slash", effects = { "fx_light_pulse", "fx_spin" }, duration = 4 },
  { key = "Semicolon", effects = { "fx_dissolve", "fx_lw_spin" }, duration = 4 },
  { key = "F6", effects = { "fx_adjusters" }, duration = 4, tell = "adjusters" },
}
fxdemo.shaderBundle = "shader/effect.bundle"
fxdemo.maskKey = "KeypadEnter"
fxdemo.maskPage = "fxmask_panel"

local shaders

local screenPoint = require("screen").point

-- What the adjusters did to the playing effect: the particles' speed, the distance ahead, the sway's height, and the
-- streak's facing (its forward across the effect's axis and towards the camera as far as the axis allows).
local function tellAdjusters(player)
  local fx = player:GetEffectByKey("fx_adjusters")
  local camera = Camera.main
  if not fx or not camera then return end
  local speed = fx.gameObject:GetComponent("EffectSpeedCtrl")
  local ahead = fx.gameObject:GetComponent("EffectAlterOffset").effectTra
  local hit = ahead.gameObject:GetComponent("EffectHitDamage")
  local trails = fx.gameObject:GetComponent("DiliezhanSkillCtrl").xWeaponTrails
  local on = 0
  for i = 0, trails.Count - 1 do if trails[i].isActive then on = on + 1 end end
  local streak = ahead:Find("Streak")
  local axis = Vector3.Normalize(ahead.forward)
  local toCamera = Vector3.Normalize(camera.transform.position - streak.position)
  local along = Vector3.Dot(axis, toCamera)
  GameLog.Log(string.format("demo map: fx_adjusters speed %.2f, %.2f ahead, sway %.2f, streak across %.2f, towards %.2f of %.2f, at %s, trails %d of %d on",
    speed.particleSystems[0].simulationSpeed, ahead.localPosition.Z, ahead.localPosition.Y,
    Vector3.Dot(streak.forward, axis), Vector3.Dot(streak.forward, toCamera), math.sqrt(1 - along * along), screenPoint(hit:GetPos()), on, trails.Count))
end

-- The effect's own moments reach the script: its frames are counted until it is put away.
local function hookAdjusters(player)
  local fx = player:GetEffectByKey("fx_adjusters")
  local hooks = fx and fx.gameObject:GetComponent("EffectLuaBase")
  if not hooks then return end
  local frames = 0
  hooks.onUpdateCallBack = function() frames = frames + 1 end
  hooks.onDisableCallBack = function()
    GameLog.Log("demo map: fx_adjusters put away after " .. frames .. " frames")
    hooks.onUpdateCallBack, hooks.onDisableCallBack = nil, nil
  end
end

local function play(player, entry, first)
  for i, name in ipairs(entry.effects) do
    player:PlayEffect(name, { effect = name, path = name, mountType = 2, duration = entry.duration, instanceId = first + i })
  end
  GameLog.Log("demo map: " .. table.concat(entry.effects, ", "))
  if entry.tell == "adjusters" then hookAdjusters(player) end
  -- Two marks 0.3 s apart while it plays, for a look at how it moves.
  routine.start(function()
    coroutine.yield(0.5)
    GameLog.Log("demo map: " .. entry.effects[1] .. " at 0.5 s")
    coroutine.yield(0.3)
    GameLog.Log("demo map: " .. entry.effects[1] .. " at 0.8 s")
    if entry.tell == "adjusters" then tellAdjusters(player) end
  end)
end

-- The masked page: the sparks fill a box wider than the panel and show only inside it. Their size follows the
-- panel's world width, since particles are sized in world units while the page is laid out in canvas units.
-- The page lies on the UI layer, which the player's camera draws as well; while it is open that camera leaves the
-- layer to the UI camera, or it would draw the sparks a second time in its own perspective.
local maskView, worldMask
local uiLayerBit = 32

local function closeMask(view)
  local camera = Camera.main
  if camera and worldMask then camera.cullingMask = worldMask end
  worldMask = nil
  AppFacade.uiManager:CloseUIPanel(view, false)
  maskView = nil
end

require("ui").addPage(fxdemo.maskPage, {
  onCreate = function(view)
    maskView = view
    AppFacade.uiManager:AdjustUIPanelDepth(fxdemo.maskPage)
    local panel = view.transform:Find("Panel")
    local sparks = panel and panel:Find("Sparks")
    local ps = sparks and sparks.gameObject:GetComponent("ParticleSystem")
    if ps then ps.startSize = panel.lossyScale.X * 24 end
  end,
  onShow = function(view)
    local world = Camera.main
    if world and not worldMask then
      worldMask = world.cullingMask
      world.cullingMask = worldMask & ~uiLayerBit
    end
    routine.start(function()
      coroutine.yield(0.6)
      local camera = AppFacade.uiManager.uiCamera
      local mask = maskView and maskView.transform:Find("Panel").gameObject:GetComponent("MaskParticle")
      if not camera or not mask then return end
      local bl = camera:WorldToScreenPoint(Vector3(mask.minX, mask.minY, 0))
      local tr = camera:WorldToScreenPoint(Vector3(mask.maxX, mask.maxY, 0))
      GameLog.Log(string.format("mask panel ready: %.0f %.0f %.0f %.0f", bl.X, bl.Y, tr.X, tr.Y))
    end)
  end,
  onEscape = function(view)
    closeMask(view)
    return true
  end,
})

local function toggleMask()
  if maskView and maskView.gameObject then
    closeMask(maskView)
  else
    AppFacade.uiManager:OpenUIPanel(fxdemo.maskPage, 1, 2, "Top")
  end
end

local function keys(player)
  while player.gameObject do
    coroutine.yield()
    if Input.GetKeyDown(Key[fxdemo.maskKey]) then toggleMask() end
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
