-- The main camera on the demo map: its three camera-data sets (0 the near mode, 1 at distance 8, 2 at 12), a wall
-- that stops the free camera and a roof it fades, and the sample's camera keys:
--   C switches between the sets 1 and 2, L flips "cameraMode" (1 locked, 0 free: drag with the right button),
--   T runs the slow-motion sweep, B shakes the camera ("camerashake" on the rig) with a radial blur ("radialblur"),
--   and the map's own camera with its shake helper, each press taking the other of its clips. The wheel zooms;
--   zooming in below 6 enters the near mode.
--   X runs the camera tour (see camera.tour).
local camera = {}

camera.setKey = "C"
camera.freeKey = "L"
camera.slowKey = "T"
camera.shakeKey = "B"
camera.shakeClip = "camerashake"
camera.blurClip = "radialblur"
-- The map camera's shake helper (on "CameraShake", whose clip player holds both clips).
camera.mapShakeClips = { "camerashake", "shakebounce" }
camera.tourKey = "X"

-- Set 1 is the rig's own placement (the template's): 7.16 behind and 0.21 above the look-at point at pitch 12, which
-- from the spawn is where the map's camera stood, so the player, the monsters beyond it and the stage round it are in
-- view; set 2 looks down from 12 at pitch 40. Each set's "changeAngle" takes its pitch and keeps the yaw.
camera.modes = {
  { cameraData = { id = 1003, defaultAngle = { 40, 0, 0 }, nearModeDefaultDistance = 1.5, nearModeMaxDistance = 8 }, immediate = true },
  { cameraData = { id = 1003, defaultDistance = 7.16, defaultAngle = { 12, 0, 0 }, changeAngle = { 12, 0, 0 }, positionOffsetY = -0.21, FOV = 60 } },
  { cameraData = { id = 1003, defaultDistance = 12, defaultAngle = { 40, 0, 0 }, changeAngle = { 40, 0, 0 }, positionOffsetY = 0, FOV = 55 } },
}
-- The tour's own set, taken at once while it runs: behind the player at distance 10 and pitch 40.
camera.tourMode = { cameraData = { id = 1003, defaultDistance = 10, defaultAngle = { 40, 0, 0 }, changeAngle = { 40, 0, 0 }, positionOffsetY = 0, FOV = 60 }, immediate = true }
camera.wall = { center = { -9, 1.5, 0 }, size = { 0.3, 3, 4 } }
-- The roof stands south of the scene look's props (which lie north of z = -4), so under it the camera sees the player alone.
camera.roof = { center = { 9, 3, -7 }, size = { 4, 0.2, 4 } }

local function send(name, body) AppFacade.instance:SendMessageCommand(name, body) end

local function block(name, center, size, layer, colour)
  local go = GameObject(name)
  go.layer = layer
  go.transform.position = Vector3(center[1], center[2], center[3])
  go.transform.localScale = Vector3(size[1], size[2], size[3])
  go:AddComponent("BoxCollider").size = Vector3(1, 1, 1)
  go:AddComponent("MeshFilter").sharedMesh = BuiltInMesh.Cube
  local material = Material(BuiltInShaders.UnlitName, name)
  material:SetColor("_Color", colour)
  go:AddComponent("MeshRenderer").sharedMaterial = material
  return go
end

function camera.build()
  block("camera wall", camera.wall.center, camera.wall.size, 10, Color(0.45, 0.5, 0.55, 1))
  local roof = block("camera roof", camera.roof.center, camera.roof.size, 12, Color(0.6, 0.35, 0.3, 1))
  roof.tag = "HideObj"
  -- a transparent material, drawn after the opaque world and blended by its alpha, so its fade shows what it covers
  local material = roof:GetComponent("MeshRenderer").sharedMaterial
  material.renderQueue = 3000
  material:SetFloat("_SrcBlend", 5)
  material:SetFloat("_DstBlend", 10)
  material:SetFloat("_ZWrite", 0)
  roof:AddComponent("NeedHideObjList").hideList:Add(roof)
end

-- The camera tour: the walk stops, the rig takes the tour's camera set, and the player is
-- placed for four views (the first in the open, clear of the walk's wall, the ride's horse and the other actors), each told in the log once the rig has settled and held for camera.tourHold seconds:
-- behind the player (locked, distance 10, pitch 40); after a turn of the wheel (the tour waits for it); with
-- "cameraMode" 0 in front of the wall, which pulls the camera in; and under the roof, which fades. At its end the
-- rig goes back to its current set.
camera.tourHold = 1
camera.tourPitch = 40
camera.tourDistance = 10
camera.tour = {
  { at = { 0, 0, -6 }, mode = 1,
    ready = function(rig) return math.abs(rig.currentDistance - camera.tourDistance) < 0.01 end,
    line = function(rig) return string.format("behind the player at distance %.2f pitch %.0f", rig.currentDistance, rig.pitch) end },
  { wheel = true,
    ready = function(rig, start) return rig.targetDistance ~= start and math.abs(rig.currentDistance - rig.targetDistance) < 0.0001 end,
    line = function(rig) return string.format("zoomed to distance %.2f", rig.currentDistance) end },
  { at = { -7.5, 0, 0 }, mode = 0,
    ready = function(rig) return Vector3.Distance(rig.transform.position, rig.lookAtTransform.position) < rig.currentDistance - 1 end,
    line = function(rig)
      return string.format("pulled in front of the wall to %.2f of %.2f, cameraMode %d",
        Vector3.Distance(rig.transform.position, rig.lookAtTransform.position), rig.currentDistance, CameraSettings.cameraMode)
    end },
  { at = { 9, 0, -7 }, mode = 1,
    ready = function(rig) return rig.roofIsHide and rig.roofAlpha >= 1 end,
    line = function(rig) return "the roof faded over the player" end },
}

local function log(text) GameLog.Log("demo map: camera tour: " .. text) end

-- Places the player and the camera for one stop (all looking along +x).
local function place(actor, rig, stop)
  local player = actor.entity
  if stop.mode then CameraSettings.cameraMode = stop.mode end
  if not stop.at then return end
  player:StopNavi()
  player:SetAgentPosition(Vector4(stop.at[1], stop.at[2], stop.at[3], 90))
  player:SetCameraPosition({ x = camera.tourPitch, y = 90, z = 0, w = camera.tourDistance }, true)
end

local tour
local function startTour(actor, world)
  local rig = actor.entity.cameraView
  if not rig or not rig.targetCamera then return end
  if world.walkRoutine then routine.stop(world.walkRoutine) end
  world.walkRoutine = nil
  tour = { stop = 1, mode = CameraSettings.cameraMode }
  send("CAMERA_SET_TEMP_MODE", camera.tourMode)
  log("the tour begins")
end

-- One frame of the tour: enters a stop, tells it once settled, holds it, goes on.
local function tourFrame(actor)
  local rig = actor.entity.cameraView
  if not rig then tour = nil return end
  local stop = camera.tour[tour.stop]
  if not tour.entered then
    tour.entered, tour.held, tour.start = true, nil, rig.targetDistance
    place(actor, rig, stop)
    if stop.wheel then log("turn the wheel to zoom") end
  elseif not tour.held then
    if stop.ready(rig, tour.start) then
      log(stop.line(rig))
      tour.held = 0
    end
  else
    tour.held = tour.held + Time.deltaTime
    if tour.held < camera.tourHold then return end
    tour.stop, tour.entered = tour.stop + 1, false
    if tour.stop > #camera.tour then
      CameraSettings.cameraMode = tour.mode
      tour = nil
      send("CAMERA_RESET_TEMP_MODE")
      log("done")
    end
  end
end

-- Tells each place the rig comes to rest at, numbered, once its turn, pitch and distance have settled after a change
-- (a drag, a wheel turn, a set switch, the sweep); the first is where it stands as the map opens.
local rests = 0
local function angleGap(a, b)
  local d = math.abs(a - b) % 360
  return d > 180 and 360 - d or d
end

local function watchRest(rig, last)
  if rig.changeViewMode or rig.timeScaleMode or rig.cameraDragging or rig:IsCameraDragging()
    or math.abs(rig.currentDistance - rig.targetDistance) > 0.001 or rig.curScaleSpeed > 0.0001 then return last end
  local yaw, pitch, distance = rig.yaw, rig.pitch, rig.currentDistance
  if pitch > 180 then pitch = pitch - 360 end
  if last and angleGap(yaw, last[1]) < 1 and math.abs(pitch - last[2]) < 1 and math.abs(distance - last[3]) < 0.05 then return last end
  rests = rests + 1
  GameLog.Log(string.format("demo map: camera rest %d at yaw %.0f pitch %.0f distance %.2f", rests, yaw, pitch, distance))
  return { yaw, pitch, distance }
end

local mode = 1
local function keys(actor, world)
  local rest, dragging
  while actor.entity do
    coroutine.yield()
    local rig = actor.entity.cameraView
    if rig then
      rest = watchRest(rig, rest)
      if dragging and not rig.cameraDragging then
        GameLog.Log(string.format("demo map: camera drag ends, %s", CameraSettings.cameraMode == 1 and "the locked view kept its turn" or "the free view turns"))
      end
      dragging = rig.cameraDragging
      -- The blur's clip rises to its peak in 0.15 s: told once it is strong.
      if camera.blurWatch then
        camera.blurWatch = camera.blurWatch + Time.unscaledDeltaTime
        local blur = rig.targetCamera and rig.targetCamera.gameObject:GetComponent("RadialBlurFX")
        if blur and blur.enabled and blur.activeFX and blur.blurStrength >= 0.8 then
          GameLog.Log(string.format("demo map: the camera shake blurs the view, strength %.2f", blur.blurStrength))
          camera.blurWatch = nil
        elseif camera.blurWatch > 1 then
          camera.blurWatch = nil
        end
      end
      if rig.timeScaleMode and not camera.sweepHalf and Time.time - rig.timeScaleStartTime >= rig.timeScaleDutation / 2 then
        camera.sweepHalf = true
        GameLog.Log(string.format("demo map: slow-motion sweep half way, yaw %.0f, time scale %.1f", rig.yaw, Time.timeScale))
      end
    end
    if Input.GetKeyDown(Key[camera.tourKey]) and not tour then startTour(actor, world) end
    if tour then tourFrame(actor) end
    if Input.GetKeyDown(Key[camera.setKey]) then
      mode = mode == 1 and 2 or 1
      send("CAMERA_CHANGE_MODE", tostring(mode))
      GameLog.Log("demo map: camera mode " .. mode)
    end
    if Input.GetKeyDown(Key[camera.freeKey]) then
      GameLog.Log("demo map: cameraMode " .. CameraSettings.ToggleCameraMode())
    end
    if Input.GetKeyDown(Key[camera.slowKey]) then
      camera.sweepHalf = false
      send("TIME_SCALE_MODE", {})
      GameLog.Log("demo map: slow-motion sweep")
    end
    if Input.GetKeyDown(Key[camera.shakeKey]) then
      -- The rig hears the shake first; the map's helper, added after it, plays its chosen clip and ends the message.
      camera.shakeIndex = (camera.shakeIndex or 0) % #camera.mapShakeClips + 1
      local mapClip = camera.mapShakeClips[camera.shakeIndex]
      send("CAMERASHAKE_ANIM_SELECT", { camAnimSelectName = mapClip })
      send("CAMERA_SHAKE", camera.shakeClip)
      local helper = ShakeHelper.instance
      if helper then
        helper:PlayTargetAnim()
        GameLog.Log("demo map: map camera shakes with " .. helper.targetAnimName .. (helper.anim:IsPlaying(mapClip) and ", its clip playing" or ""))
      end
      local rig = actor.entity.cameraView
      local effect = rig and rig.gameObject:GetComponent("CameraEffectView")
      if effect then effect:PlayRadialBlurOnce(camera.blurClip) end
      camera.blurWatch = 0
      local shaking = rig and rig.shakeAni and rig.shakeAni:IsPlaying(camera.shakeClip)
      GameLog.Log("demo map: camera shakes" .. (shaking and ", its clip playing" or ""))
    end
  end
end

-- The demo map calls this once its actors are placed; the first is the main player.
function camera.enter(world)
  local actor = world.actors[1]
  if not actor or not actor.entity then return end
  camera.build()
  tour = nil
  rests = 0
  -- Added only now, after the rig: the rig's camera view hears "CAMERA_SHAKE" before the helper ends it.
  local shake = GameObject.Find("CameraShake")
  if shake and not ShakeHelper.instance then
    local helper = shake:AddComponent("ShakeHelper")
    -- The map's own camera, which the rig took the view from, is off: the helper still shakes it, and the rig lays
    -- that shake on its own camera, over its own shakes.
    if world.mapCamera then helper.cameraTransform = world.mapCamera.transform end
  end
  send("CAMERA_MODE_DATA_SET", camera.modes)
  routine.start(function() keys(actor, world) end)
end

return camera
