-- The main camera on the demo map: its three camera-data sets (0 the near mode, 1 at distance 8, 2 at 12), a wall
-- that stops the free camera and a roof it fades, and the sample's camera keys:
--   C switches between the sets 1 and 2, L flips "cameraMode" (1 locked, 0 free: drag with the right button),
--   T runs the slow-motion sweep, B shakes the camera ("camerashake" on the rig) with a radial blur ("radialblur"). The wheel zooms; zooming in below 6 enters the near mode.
local camera = {}

camera.setKey = "C"
camera.freeKey = "L"
camera.slowKey = "T"
camera.shakeKey = "B"
camera.shakeClip = "camerashake"
camera.blurClip = "radialblur"

camera.modes = {
  { cameraData = { id = 1003, defaultAngle = { 40, 0, 0 }, nearModeDefaultDistance = 1.5, nearModeMaxDistance = 8 }, immediate = true },
  { cameraData = { id = 1003, defaultDistance = 8, defaultAngle = { 40, 0, 0 }, FOV = 60 } },
  { cameraData = { id = 1003, defaultDistance = 12, defaultAngle = { 40, 0, 0 }, FOV = 55 } },
}
camera.wall = { center = { -9, 1.5, 0 }, size = { 0.3, 3, 4 } }
camera.roof = { center = { 9, 3, 0 }, size = { 4, 0.2, 4 } }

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
  roof:AddComponent("NeedHideObjList").hideList:Add(roof)
end

local mode = 1
local function keys(actor)
  while actor.entity do
    coroutine.yield()
    if Input.GetKeyDown(Key[camera.setKey]) then
      mode = mode == 1 and 2 or 1
      send("CAMERA_CHANGE_MODE", tostring(mode))
      GameLog.Log("demo map: camera mode " .. mode)
    end
    if Input.GetKeyDown(Key[camera.freeKey]) then
      GameLog.Log("demo map: cameraMode " .. CameraSettings.ToggleCameraMode())
    end
    if Input.GetKeyDown(Key[camera.slowKey]) then send("TIME_SCALE_MODE", {}) end
    if Input.GetKeyDown(Key[camera.shakeKey]) then
      -- The map's shake helper has two clips; each press takes the other one.
      camera.shakeIndex = 1 - (camera.shakeIndex or 1)
      send("CAMERASHAKE_ANIM_SELECT", camera.shakeIndex)
      send("CAMERA_SHAKE", camera.shakeClip)
      local rig = actor.entity.cameraView
      local effect = rig and rig.gameObject:GetComponent("CameraEffectView")
      if effect then effect:PlayRadialBlurOnce(camera.blurClip) end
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
  send("CAMERA_MODE_DATA_SET", camera.modes)
  routine.start(function() keys(actor) end)
end

return camera
