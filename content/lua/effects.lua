-- The demo map's effects and sounds on the main player:
--   P plays "fx_hit" on the head bone for 2 s, "-" starts and stops the looping aura round the player,
--   "=" tints the whole screen red (fade in 0.5 s, hold 2 s, fade out 0.5 s), Z starts the "dusk" preset of the
--   map's scene effect ("root"), whose clip darkens the main light and the fog.
-- On entering, the map's music plays, and while the player walks its footsteps sound from the footstep record of
-- the ground under it (the records and the colour map come from ground.lua; off the painted ground the "null" record).
local effects = {}

effects.hitKey = "P"
effects.auraKey = "Minus"
effects.screenKey = "Equal"
effects.duskKey = "Z"
effects.music = "event:/Music/Field"
effects.stepSeconds = 0.4

local function hit(player)
  player:PlayEffect("fx_hit", { effect = "fx_hit", path = "fx_hit", bone = "HP_head1", mountType = 1, duration = 2, instanceId = 1 })
  GameLog.Log("demo map: fx_hit on the head")
end

local auraOn = false
local function aura(player)
  auraOn = not auraOn
  if auraOn then
    player:PlayEffect("fx_aura", { effect = "fx_aura", path = "fx_aura", mountType = 2, duration = 0, instanceId = 2 })
  else
    player:StopEffect("fx_aura")
  end
  GameLog.Log("demo map: aura " .. (auraOn and "on" or "off"))
end

-- A screen effect lies over the whole picture: its quad goes just beyond the near plane of the camera that films the
-- map, sized to the view, so the scene shows through the tint.
local function overTheScreen(player)
  local view = player.screenEffectView
  local layer = view and view.additiveLayer
  local root = layer and layer.fadeCtrl and layer.fadeCtrl.transform
  local camera = Camera.main
  if not root or not camera then return end
  root:SetParent(camera.transform, false)
  local distance = camera.nearClipPlane + 0.05
  -- Larger than the view by half: the rig may tilt or widen the camera while the effect lasts.
  local height = 3 * distance * math.tan(math.rad(camera.fieldOfView / 2))
  root.localPosition = Vector3(0, 0, distance)
  root.localEulerAngles = Vector3(0, 0, 0)
  root.localScale = Vector3(height * Screen.width / Screen.height, height, 0.001)
end

local function screen(player)
  -- Held before the player (mount type 2), not on the rig's camera (5): the sample map draws through its own camera,
  -- which the tint is then moved onto.
  player:PlayScreenEffect("fx_screen", { effect = "fx_screen", path = "fx_screen", mountType = 2, priority = 1,
    fadeinTime = 0.5, lastTime = 2, fadeoutTime = 0.5 })
  overTheScreen(player)
  GameLog.Log("demo map: screen effect")
  routine.start(function()
    coroutine.yield(0.7)
    local view = player.screenEffectView
    local layer = view and view.additiveLayer
    local fade = layer and layer.fadeCtrl
    GameLog.Log(string.format("demo map: screen effect shown, fade %.2f", fade and fade.amount or -1))
  end)
end

local function dusk()
  local root = GameObject.Find("root")
  local view = root and root:GetComponent("SceneEffectView")
  if not view then
    GameLog.LogError("demo map: no scene effect on root")
    return
  end
  view:PlayEffect("dusk", 0)
  GameLog.Log("demo map: dusk")
end

local function keys(player)
  while player.gameObject do
    coroutine.yield()
    if Input.GetKeyDown(Key[effects.hitKey]) then hit(player) end
    if Input.GetKeyDown(Key[effects.auraKey]) then aura(player) end
    if Input.GetKeyDown(Key[effects.screenKey]) then screen(player) end
    if Input.GetKeyDown(Key[effects.duskKey]) then dusk() end
  end
end

-- A step every 0.4 s of walking, through the entity's footstep call.
local function steps(player)
  local last = player:GetClientPos()
  local foot = "left"
  while player.gameObject do
    coroutine.yield(effects.stepSeconds)
    local now = player:GetClientPos()
    if Vector3.Distance(now, last) > 0.2 then
      player:PlayFootsteps(foot)
      foot = foot == "left" and "right" or "left"
    end
    last = now
  end
end

-- The demo map calls this once its actors are placed; the first is the main player.
function effects.enter(world)
  local actor = world.actors[1]
  local player = actor and actor.entity
  if not player then return end
  player:PlayBGM(effects.music, nil)
  GameLog.Log("demo map: music " .. effects.music .. (player:IsBGMPlaying() and " playing" or " not playing"))
  routine.start(function() keys(player) end)
  routine.start(function() steps(player) end)
end

return effects
