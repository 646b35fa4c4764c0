-- The demo map's ground: its terrain and map objects follow the main player (the scripts send "UPDATE_CAMERA_POS"
-- with the player's place every frame), an exclusive area layer of two circles over the map's two fog areas tells
-- who goes in and out, and the footsteps manager reads the map's colour map (grass on the hill, stone on its top).
-- F10 takes the main player to the top of the hill, where the rocks and trees stand round it, and after a moment walks
-- it down into the fog of the dunes.
local ground = {}

ground.hillKey = "F10"
ground.layer = 5
ground.hill = { 40, 40 }
ground.fog = { 40, 62 }
ground.walkSeconds = 2.5
ground.fogWait = 2
ground.camera = { x = 25, y = 0, z = 0, w = 10 }

local function send(name, body) Facade.instance:LuaSendMessageCommand(name, body) end

function ground.onEnter(area) GameLog.Log("areas: enter " .. area.content .. " (" .. area.areaId .. ")") ground.inFog = 0 end
function ground.onExit(area) GameLog.Log("areas: exit " .. area.content .. " (" .. area.areaId .. ")") end
function ground.onChanged(now, old)
  GameLog.Log("areas: changed to " .. (now and now.content or "none") .. " from " .. (old and old.content or "none"))
end
function ground.onUnregister(area) GameLog.Log("areas: unregistered in " .. area.content) end

local function placeOnGround(player, x, z, yaw)
  local y = player:GetMapHeight(x, 0, z)
  player:SetAgentPosition(Vector4(x, y, z, yaw))
  return y
end

-- The player's step of a frame: the focus, the key, and the trip to the hill.
local function step(player, p, steps)
  send("UPDATE_CAMERA_POS", { pos = { p.X, p.Y, p.Z, 0 } })
  if Input.GetKeyDown(Key[ground.hillKey]) and not ground.trip then
    if ground.world.walkRoutine then routine.stop(ground.world.walkRoutine) end
    ground.world.walkRoutine = nil
    local camera = player.cameraView and player.cameraView.targetCamera
    if camera then
      camera.depth = 1
      camera.enabled = true
      player:SetCameraPosition(ground.camera, true)
    end
    local y = placeOnGround(player, ground.hill[1], ground.hill[2], 0)
    GameLog.Log(string.format("demo map: main player on the hill at %.2f,%.2f,%.2f", ground.hill[1], y, ground.hill[2]))
    ground.trip = 0
  elseif ground.trip then
    local before = ground.trip
    ground.trip = before + Time.deltaTime
    if before < 1.5 and ground.trip >= 1.5 then
      GameLog.Log("demo map: the hill shows " .. GlobalGenerator.mapCfgMgr.showList.Count .. " map objects")
    end
    if ground.trip >= 1.5 and before - 1.5 <= ground.walkSeconds then
      local f = math.min(1, (ground.trip - 1.5) / ground.walkSeconds)
      placeOnGround(player, ground.hill[1] + (ground.fog[1] - ground.hill[1]) * f, ground.hill[2] + (ground.fog[2] - ground.hill[2]) * f, 0)
    end
    local material = steps:GetMaterial(p.X, p.Z) or "null"
    if material ~= ground.material then
      ground.material = material
      local info = steps:getFootstepInfo(p.X, p.Z)
      GameLog.Log("demo map: footsteps on " .. material .. (info and (", " .. info.sound) or ""))
    end
  end
end

-- One step a frame (no routine is started from inside another). A main player made after the map's own replaces it:
-- the ground follows whichever is the main player now, and waits while there is none.
function ground.follow()
  local steps = FrameworkFacade.footstepsManager
  while true do
    if not ground.player.gameObject then ground.player = EntityMainPlayer.p or ground.player end
    local player = ground.player
    local p = player:GetClientPos()
    if p then step(player, p, steps) end
    if ground.inFog then
      local before = ground.inFog
      ground.inFog = before + Time.deltaTime
      if before < ground.fogWait and ground.inFog >= ground.fogWait then GameLog.Log("demo map: 2 s in the fog") end
    end
    coroutine.yield()
  end
end

function ground.enter(world)
  ground.world = world
  ground.player = world.actors[1].entity
  local areas = FrameworkFacade.areaManager
  areas:CreateAreaLayer(ground.layer, { name = "fog areas", additive = false, areas = {
    { shape = 1, center = { 40, 0, 62 }, radius = 7, content = "dunes" },
    { shape = 1, center = { 47, 0, 67 }, radius = 7, content = "lake" } } })
  areas:RegisterListener(ground.layer, ground.player.positionAgent, ground.onEnter, ground.onExit, ground.onChanged, ground.onUnregister)
  local steps = FrameworkFacade.footstepsManager
  steps:InitFootstepsInfo({
    { surfaceMaterial = "grass", footLeftEffect = "effect/footstep_grass_l", footRightEffect = "effect/footstep_grass_r", soundEffect = 0 },
    { surfaceMaterial = "stone", soundEffect = 2 },
    { surfaceMaterial = "null", soundEffect = 0 } }, "Default")
  steps:InitSceneInfo({ min = { 0, 0, 0 }, max = { 256, 0, 256 } }, AppFacade.resManager:LoadAsset("level/demo:demo_colormap").asset)
  ground.routine = routine.start(ground.follow)
end

function ground.leave()
  if ground.routine then routine.stop(ground.routine) end
  ground.routine, ground.trip, ground.inFog, ground.material = nil, nil, nil, nil
  local areas = FrameworkFacade.areaManager
  if ground.player then areas:UnregisterListener(ground.layer, ground.player.positionAgent) end
  areas:RemoveAreaLayer(ground.layer)
  ground.player = nil
end

return ground
