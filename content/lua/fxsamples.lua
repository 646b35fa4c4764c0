-- Three more effect samples of the demo map, each told in the log once it has had time to show:
--   BackQuote "fx_ground_orb" beside the main player: a cube spun by its own animator at half speed (the effect's
--   speed control) 1.6 m up, and a ring under it that keeps to the ground (the map's invisible effect ground on
--   layer 10) whatever height the effect hangs at;
--   Backspace "fx_lens" on the main player's camera: a drop of glass that shows the picture behind it upside down and
--   wider, from the camera's copy of what it drew before the transparent geometry;
--   Pause "fx_skin_sparks" on monster 103: sparks that come off the monster's skin, bound to its skinned mesh by the
--   monster's model.
local fxsamples = {}

fxsamples.orb = { key = "BackQuote", effect = "fx_ground_orb", height = 1.6, duration = 4, tellAfter = 3,
  controller = "effect/anim/orb.controller" }
fxsamples.lens = { key = "Backspace", effect = "fx_lens", duration = 3, tellAfter = 0.8 }
fxsamples.sparks = { key = "Pause", effect = "fx_skin_sparks", monster = 103, duration = 4, tellAfter = 1 }

local screenPoint = require("screen").point
local log = GameLog.Log

local function orb(player)
  local o = fxsamples.orb
  player:PlayEffect(o.effect, { effect = o.effect, path = o.effect, mountType = 2, duration = o.duration, instanceId = 70,
    position = Vector3(0, o.height, 0) })
  local fx = player:GetEffectByKey(o.effect)
  if not fx then return end
  -- Turned the camera's way: the orb hangs between the camera and the player, off to the right of the player's body.
  local camera = Camera.main
  if camera then fx.eulerAngles = Vector3(0, camera.transform.eulerAngles.Y, 0) end
  -- The effect's animator gets its controller here, as the stage's box does; its speed is the effect's own.
  local animator = fx.gameObject:GetComponent("Animator")
  if not animator.runtimeAnimatorController then
    animator.runtimeAnimatorController = AppFacade.resManager:LoadAsset(o.controller).asset
  end
  local from = Time.time
  log("demo map: " .. o.effect)
  routine.start(function()
    coroutine.yield(o.tellAfter)
    local cube, ring = fx:Find("Orb"), fx:Find("Ring")
    local state = animator:GetCurrentAnimatorStateInfo(0)
    log(string.format("demo map: fx_ground_orb animator speed %.2f, %.2f s of its clip in %.2f s, orb %.2f high at %s, ring %.2f high at %s",
      animator.speed, state.normalizedTime * state.length, Time.time - from, cube.position.Y, screenPoint(cube.position),
      ring.position.Y, screenPoint(ring.position)))
    coroutine.yield(o.duration - o.tellAfter)
    log("demo map: fx_ground_orb put away")
  end)
end

local function beforeTransparent(camera) return camera:GetCommandBuffers(CameraEvent.BeforeForwardAlpha).Count end

local function lens(player)
  local l = fxsamples.lens
  player:PlayEffect(l.effect, { effect = l.effect, path = l.effect, mountType = 5, duration = l.duration, instanceId = 71 })
  local fx = player:GetEffectByKey(l.effect)
  local camera = Camera.main
  if not fx or not camera then return end
  -- The buffer goes on the camera found when the component is switched on, and the effect is switched on before it
  -- is hung on the camera: switched on again, it finds the camera it hangs on now.
  local shot = fx.gameObject:GetComponent("CmdBufScreenShot")
  shot.enabled = false
  shot.enabled = true
  log("demo map: " .. l.effect)
  routine.start(function()
    coroutine.yield(l.tellAfter)
    local drop = fx:Find("Drop")
    local edge = drop.position + drop.right * (drop.lossyScale.X * 0.5)
    local c, e = camera:WorldToScreenPoint(drop.position), camera:WorldToScreenPoint(edge)
    log(string.format("demo map: fx_lens at %s, radius %.0f, %d buffer before transparent geometry",
      screenPoint(drop.position), math.sqrt((e.X - c.X) ^ 2 + (e.Y - c.Y) ^ 2), beforeTransparent(camera)))
    coroutine.yield(l.duration)
    log(string.format("demo map: fx_lens put away, %d buffers before transparent geometry", beforeTransparent(camera)))
  end)
end

local function sparks(world)
  local s = fxsamples.sparks
  local monster
  for _, actor in ipairs(world.actors) do
    if actor.id == s.monster then monster = actor.entity end
  end
  if not monster then return end
  monster:PlayEffect(s.effect, { effect = s.effect, path = s.effect, mountType = 2, duration = s.duration, instanceId = 72 })
  local fx = monster:GetEffectByKey(s.effect)
  if not fx then return end
  log("demo map: " .. s.effect)
  routine.start(function()
    coroutine.yield(s.tellAfter)
    local skin = fx.gameObject:GetComponent("Xifengci_Lei")
    local emitter = fx:Find("Sparks").gameObject:GetComponent("ParticleSystem")
    local body = skin.skinnedMeshRenderer
    if not body then
      log("demo map: fx_skin_sparks has no skin to come off")
      return
    end
    local a, b = emitter.bounds, body.bounds
    log(string.format("demo map: fx_skin_sparks %d sparks from %s, sparks %.2f to %.2f high, %.2f to %.2f across, body %.2f to %.2f high, %.2f to %.2f across, at %s",
      emitter.particleCount, tostring(emitter.shape.shapeType), a.min.Y, a.max.Y, a.min.X, a.max.X, b.min.Y, b.max.Y, b.min.X, b.max.X,
      screenPoint(b.center)))
  end)
end

local function keys(world, player)
  while player.gameObject do
    coroutine.yield()
    if Input.GetKeyDown(Key[fxsamples.orb.key]) then orb(player) end
    if Input.GetKeyDown(Key[fxsamples.lens.key]) then lens(player) end
    if Input.GetKeyDown(Key[fxsamples.sparks.key]) then sparks(world) end
  end
end

function fxsamples.enter(world)
  local actor = world.actors[1]
  local player = actor and actor.entity
  if player then routine.start(function() keys(world, player) end) end
end

return fxsamples
