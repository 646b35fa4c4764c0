-- The main player's gaze in the demo map: once dressed (V), CapsLock stops the walk, brings the camera close behind
-- the player's head, and makes the head and eyes turn to a yellow marker on its right (the look-at view with the
-- player's selected target); again to a marker on its left; a third time the target goes and the head turns back
-- ahead. The head turn is the avatar controller's "LookAtLayer". Each settled look is told in the log.
local gaze = {}

gaze.key = "CapsLock"
-- The rig close behind the player, where the head's turn shows against the ground.
gaze.pitch, gaze.distance = 8, 2.5
-- The markers, beside and ahead of the player's head in the look's own frame: 53 degrees off its forward either side.
gaze.markers = { { name = "right", offset = { 2, 0, 1.5 } }, { name = "left", offset = { -2, 0, 1.5 } } }
gaze.angle = 120
gaze.range = 10

local function log(text) GameLog.Log("gaze: " .. text) end

-- A marker stands beside the head in the look's frame, kept there while the look settles, so the look is 53 degrees
-- off however the player turns meanwhile.
local function place(go, view, p)
  go.transform.position = view.lookFrom.position + view.transform:TransformDirection(Vector3(p[1], p[2], p[3]))
end

local function marker(name)
  local go = GameObject("gaze marker " .. name)
  go.transform.localScale = Vector3(0.2, 0.2, 0.2)
  go:AddComponent("MeshFilter").sharedMesh = BuiltInMesh.Sphere
  local material = Material(BuiltInShaders.UnlitName, "gaze marker")
  material:SetColor("_Color", Color(1, 0.9, 0.1, 1))
  go:AddComponent("MeshRenderer").sharedMaterial = material
  return go
end

-- The step after the current one: 1 and 2 the markers, 3 ahead.
local step = 0
local settling

-- The rig comes close behind the standing player's head, looking down on it.
local function behind(player, view)
  local f = view.transform.forward
  -- The rig's yaw that puts it behind a figure facing f (as the rig stands behind the player on its own).
  local yaw = math.deg(math.atan(-f.X, -f.Z))
  player:SetCameraPosition({ x = gaze.pitch, y = yaw, z = 0, w = gaze.distance }, true)
end

local function look(player, view)
  step = step % 3 + 1
  local target = gaze.objects[step]
  if target then place(target, view, gaze.markers[step].offset) end
  player:SetLookAtTarget(target and target.transform, gaze.angle, gaze.range)
  settling = { name = target and gaze.markers[step].name, target = target, offset = target and gaze.markers[step].offset, view = view, frames = 0 }
end

-- Told once the look direction has come to rest at its target.
local function watch()
  local view = settling.view
  if not view.anim then settling = nil return end
  if settling.target then place(settling.target, view, settling.offset) end
  -- The target is chosen in the view's own frame: give it a few frames before reading the rest.
  settling.frames = settling.frames + 1
  local gap = Vector3.Distance(view.lookDirCurrent, view.lookDirTarget)
  if settling.frames < 5 or gap > 0.002 then return end
  local weight = view.anim:GetFloat("lookAt_weight")
  if settling.name then
    log(string.format("the main player looks at the %s marker, its head turned %.0f degrees", settling.name, weight))
  else
    log(string.format("the main player looks ahead again, its head turned %.0f degrees", weight))
  end
  settling = nil
end

-- The first press stops the walk; the player, caught mid-turn at a corner of its path, may still be turning, so the
-- camera and the first look wait until its facing has held for ten frames.
local standing
local function stand(player, view)
  local f = view.transform.forward
  if Vector3.Distance(f, standing.facing) > 0.0005 then
    standing.facing, standing.frames = f, 0
    return
  end
  standing.frames = standing.frames + 1
  if standing.frames < 10 then return end
  standing = nil
  behind(player, view)
  gaze.objects = {}
  for i, m in ipairs(gaze.markers) do gaze.objects[i] = marker(m.name) end
  look(player, view)
end

local function press(world, player)
  local view = player.lookAtView
  if not view or view.lookAtLayer < 0 then return log("the main player has no look-at view yet (V dresses it)") end
  if standing then return end
  if step > 0 then return look(player, view) end
  if world.walkRoutine then routine.stop(world.walkRoutine) end
  world.walkRoutine = nil
  player:StopNavi()
  standing = { facing = view.transform.forward, frames = 0 }
end

local function keys(world, player)
  while player.gameObject do
    coroutine.yield()
    if standing then stand(player, player.lookAtView) end
    if settling then watch() end
    if Input.GetKeyDown(Key[gaze.key]) then press(world, player) end
  end
end

function gaze.enter(world)
  step, settling, standing = 0, nil, nil
  local player = world.actors[1] and world.actors[1].entity
  if player then routine.start(function() keys(world, player) end) end
end

function gaze.leave()
  for _, go in ipairs(gaze.objects or {}) do if go.transform then EngineObject.Destroy(go) end end
  gaze.objects, settling, standing = nil, nil, nil
end

return gaze
