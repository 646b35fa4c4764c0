-- Player control on the demo map. The input manager's stick (WASD) walks the main player relative to the camera
-- and a tap on the ground walks it there (the player's "checkMoveState" allows both). The first control key takes
-- the player from the scripted walk: it stands in the open, the rig films it from behind and keeps placing itself.
--   Tab takes off and lands; while flying Space climbs and LeftControl sinks (held), LeftShift switches the boost.
--   Apostrophe drops a coin 3 m ahead of the player; walking into it picks it up and it flies to the player.
--   A pad on the ground is a trigger volume: the player's listener tells its entering and leaving.
--   Development builds: ] and ` tilt the device stand-in (acceleration x and gyroscope yaw), Backspace levels it.
local control = {}

control.flyKey = "Tab"
control.upKey = "Space"
control.downKey = "LeftControl"
control.boostKey = "LeftShift"
control.dropKey = "Apostrophe"
control.tiltLeftKey, control.tiltRightKey, control.levelKey = "RightBracket", "BackQuote", "Backspace"
-- the player's place, clear of the walk's wall, the actors and the camera tour's views
control.start = { -4, 0, -9, 90 }
control.camera = { x = 40, y = 90, z = 0, w = 8 }
-- The locked view holds its set's pitch: the take gives the rig a set of its own, looking down at 40 from 8.
control.cameraSet = { cameraData = { id = 1003, defaultDistance = 8, defaultAngle = { 40, 90, 0 }, changeAngle = { 40, 0, 0 }, positionOffsetY = 0, FOV = 60 }, immediate = true }
-- the camera stands to the player's right, so the coin ahead is not hidden behind the player: from 8 m at pitch 40 the
-- player hides the ground up to 3 m ahead of it, and the camera must stand 2 m aside to see past it there
control.cameraOffset = { 2.2, 0, 0 }
control.flyParams = { flyRotateSpeedX = 1.15, flyRotateSpeedY = 0.95, boostStraightDegree = 30 }
control.flyProperty = { verticalFlyMax = 5, verticalBoostMax = 10, forwardFlyMax = 5, forwardBoostMax = 10 }
control.maxY = 60
control.pad = { id = 900, type = 5, center = { -2.5, 0, -9 }, size = { 1, 2, 2 } }
control.coin = { gbId = "7001", quality = 4, ahead = 3 }
control.stickLogMetres = 0.5
control.homingTell = 0.1

local function log(text) GameLog.Log("demo map: control: " .. text) end

local function key(name) return Key[name] end

-- The calls the player's motor and listener make on its proxy.
local function answer(actor)
  actor.canStickMove = function() return true end
  actor.canStickFly = function() return true end
  actor.resetNearRangeChase = function() log("the stick is let go") end
  actor.setSliding = function() end
  actor.onNaviStopped = function() end
  actor.flyOverMaxY = function() log("the player is held at the flight ceiling") end
  actor.onTriggerEnter = function(_, id, kind)
    if kind == 22 then control.pickUp(id) else log(string.format("enters trigger %d (type %d)", id, kind)) end
  end
  actor.onTriggerExit = function(_, id, kind)
    if kind ~= 22 then log(string.format("leaves trigger %d (type %d)", id, kind)) end
  end
end

local function pad()
  local p = control.pad
  local go = GameObject("control pad")
  go.layer = Entity.TriggerLayer   -- a volume to sense, not a wall: out of the movement and ground checks
  go.transform.position = Vector3(p.center[1], p.center[2], p.center[3])
  local view = go:AddComponent("TriggerView")
  view:SetTrigger(p.id, p.type)
  view:CreateBoxTrigger(Vector3(p.size[1], p.size[2], p.size[3]), Vector3(0, p.size[2] / 2, 0))
  local mark = GameObject("control pad mark")
  mark.transform:SetParent(go.transform, false)
  mark.transform.localPosition = Vector3(0, 0.01, 0)
  mark.transform.localScale = Vector3(p.size[1], 0.02, p.size[3])
  mark:AddComponent("MeshFilter").sharedMesh = BuiltInMesh.Cube
  local material = Material(BuiltInShaders.UnlitName, "control pad")
  material:SetColor("_Color", Color(0.25, 0.6, 0.9, 1))
  mark:AddComponent("MeshRenderer").sharedMaterial = material
end

-- ---- drops ----

-- The drops by id, and those that have landed: only a landed drop is picked up (a new one starts at the player's feet).
control.drops, control.landed = {}, {}

local function hookDrops()
  local drops = AppFacade.dropItemManager
  drops.OnItemPickAvailable = function(id)
    control.landed[id] = true
    log("drop " .. id .. " lies on the ground, ready to pick up")
  end
  drops.OnDestroyTopLogo = function(id) end
  drops.OnDestroyModel = function(id)
    log("drop " .. id .. " reached the player")
    control.drops[id], control.landed[id] = nil, nil
  end
end

-- A coin 3 m ahead of the player, in its orange ground effect; its flight to the player shows a coin too.
function control.drop(player)
  local agent = player.positionAgent
  local at = agent.position + agent.forward * control.coin.ahead
  local drop = AppFacade.dropItemManager:CreateDropItem({
    gbId = control.coin.gbId, quality = control.coin.quality, showType = 1, isFixedEnd = true, endPosition = at })
  if not drop then return end
  local view = drop.gameObject:GetComponent("DropItemView")
  local fly = ResourceManager.Instantiate("Character/21002/prefabs/21002_skeleton.prefab", drop, false, -1)
  if fly then
    fly:SetActive(false)
    view.followFx = fly
  end
  control.drops[control.coin.gbId] = { drop = drop, view = view }
  log(string.format("drops coin %s at %.2f,%.2f", control.coin.gbId, at.X, at.Z))
end

function control.pickUp(id)
  local entry = control.drops[tostring(id)]
  if not entry or entry.picked or not control.landed[tostring(id)] then return end
  entry.picked = true
  log("picks up drop " .. tostring(id))
  AppFacade.dropItemManager:PickUpDropItem(entry.drop)
end

local function watchDrops()
  for id, entry in pairs(control.drops) do
    -- told a moment into the homing flight, when the coin is well on its way
    if entry.picked and not entry.told and tostring(entry.view.dropPhase):find("^FollowTarget") then
      entry.homing = (entry.homing or 0) + Time.deltaTime
      if entry.homing >= control.homingTell then
        entry.told = true
        local p = entry.drop.position
        log(string.format("drop %s flies to the player, at %.2f,%.2f,%.2f", id, p.X, p.Y, p.Z))
      end
    end
  end
end

-- ---- flight ----

local function fly(player, motor)
  local agent = player.positionAgent
  if Input.GetKeyDown(key(control.boostKey)) then
    player:ChangeBoostState(not player.isFlyBoost)
    log("boost " .. (player.isFlyBoost and "on" or "off"))
  end
  local up, down = Input.GetKey(key(control.upKey)), Input.GetKey(key(control.downKey))
  player:OnFlyUpDown(up or down, up)
  motor:UpdateFlyVertSpeed()
  motor:UpdateFlyForwardSpeed()
  motor:UpdateFlyRotate()
  motor:UpdateBoostFly()
  motor:UpdateFlyMoveState()
  motor:UpdateFlyHighLayer()
  local p = agent.position
  local y = p.Y + player.verticalFlySpeed * Time.deltaTime
  if y > motor.sceneMaxY then
    y = motor.sceneMaxY
  end
  if y < 0 then y = 0 end
  agent.position = Vector3(p.X, y, p.Z)
  if motor.inHighLayer ~= control.high then
    control.high = motor.inHighLayer
    local rig = player.cameraView
    log(string.format("the player flies %s the high layer at height %.1f, camera look-at height %.2f", control.high and "in" or "below",
      y, rig and rig.targetY or 0))
  end
end

local function toggleFlight(player, motor)
  local flying = not player.isFly
  player:ChangeFlyState(flying)
  if flying then
    player:InitFlyParams(control.flyParams)
    player:SetFlyProperty(control.flyProperty)
    player:InitFlyMaxY(control.maxY)
    control.high = nil
    log("takes off")
  else
    if player.isFlyBoost then player:ChangeBoostState(false) end
    local p = player.positionAgent.position
    player.positionAgent.position = Vector3(p.X, 0, p.Z)
    log("lands")
  end
end

-- ---- the device stand-in ----

local yaw = 0
local function tilt()
  if not App.isDevelopmentBuild then return end
  local step = (Input.GetKeyDown(key(control.tiltRightKey)) and 1 or 0) - (Input.GetKeyDown(key(control.tiltLeftKey)) and 1 or 0)
  if Input.GetKeyDown(key(control.levelKey)) then
    yaw = 0
    Input.acceleration = Vector3(0, 0, 0)
    Input.gyroAttitude = Rotations.Euler(0, 0, 0)
    log("the device lies level")
  elseif step ~= 0 then
    local a = Input.acceleration
    yaw = yaw + step * 5
    Input.acceleration = Vector3(a.X + step * 0.1, a.Y, a.Z)
    Input.gyroAttitude = Rotations.Euler(0, yaw, 0)
    log(string.format("the device tilts to x %.1f, yaw %d", Input.acceleration.X, yaw))
  end
end

-- ---- taking the player ----

local function take(actor, world)
  local player = actor.entity
  if world.walkRoutine then routine.stop(world.walkRoutine) end
  world.walkRoutine = nil
  local s = control.start
  player:StopNavi()
  player:ChangeState(ENTITY_STATE.IDLE)
  player:SetAgentPosition(Vector4(s[1], s[2], s[3], s[4]))
  AppFacade.instance:SendMessageCommand("CAMERA_SET_TEMP_MODE", control.cameraSet)
  player:SetCameraPosition(control.camera, true)
  local o = control.cameraOffset
  player:SetMainPlayerRightPosVec3(Vector3(o[1], o[2], o[3]))
  log("takes the player")
end

local function controlKeys()
  for _, name in ipairs({ "W", "A", "S", "D", control.flyKey, control.dropKey }) do
    if Input.GetKeyDown(key(name)) then return true end
  end
  return false
end

local function frames(actor, world)
  local taken, walkedFrom = false, nil
  while actor.entity do
    coroutine.yield()
    local player = actor.entity
    local motor = player and player.motorView
    if not motor then return end
    if not taken and controlKeys() then
      take(actor, world)
      taken = true
    end
    if taken then
      if Input.GetKeyDown(key(control.flyKey)) then toggleFlight(player, motor) end
      if Input.GetKeyDown(key(control.dropKey)) and not control.drops[control.coin.gbId] then control.drop(player) end
      if player.isFly then fly(player, motor) end
      local at = player:GetClientPos()
      if motor:StickInputing() then
        walkedFrom = walkedFrom or at
        if Vector3.Distance(walkedFrom, at) >= control.stickLogMetres and not control.walkTold then
          control.walkTold = true
          log(string.format("the player walks by the stick, at %.2f,%.2f", at.X, at.Z))
        end
      end
      watchDrops()
    end
    tilt()
  end
end

-- The demo map calls this once its actors are placed; the first is the main player.
function control.enter(world)
  local actor = world.actors[1]
  if not actor or not actor.entity then return end
  answer(actor)
  pad()
  hookDrops()
  control.drops, control.landed, control.walkTold, control.high = {}, {}, false, nil
  routine.start(function() frames(actor, world) end)
end

return control
