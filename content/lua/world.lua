-- The sample's demo map: a few seconds after the login screen shows, the game enters the map "demo", where the
-- entity manager brings in the main player, two other players and three monsters at the places below. The main
-- player walks round a wall, mounts a horse, rides it back across the map, gets off and jumps; then the player's
-- taps walk it to a monster and attack it, and a crowd gathers. Meanwhile an NPC patrols round the wall, the
-- monsters show their models, and the keys M, K, J, F and R play with them (see world.keys); F2 visits the hill (ground.lua).
local world = {}
local crowd = require("crowd")

world.MAP = "demo"
world.loginSeconds = 3

-- Which entity class each kind of the sample becomes; the object templates are adapter/actors/<kind>.prefab.
EntityConfig = EntityConfig or {}
EntityConfig.entityTypes = {
  MainPlayer = "EntityMainPlayer",
  Player = "EntityPlayer",
  Monster = "EntityMonster",
  Mount = "EntityMount",
  Npc = "EntityMonster",
}

-- The animation controller each kind's model plays; a kind without one stands still.
world.controllers = {
  Player = "anim/character.controller",
  Monster = "anim/character.controller",
  Mount = "anim/mount.controller",
}

-- Each actor's proxy: the entity registers itself, and its server table answers the calls the entity forwards.
local Actor = {}
Actor.__index = Actor

function Actor:registerActor(entity)
  self.entity = entity
end

-- The state machine asks these: a click move is always allowed, and no move breaks a running skill.
function Actor:checkMoveState() return true end
function Actor:checkCanMoveBreakSkill() return false end
function Actor:startInputMove() GameLog.Log("demo map: actor " .. self.id .. " starts a click move") end
function Actor:onSkillEnd(broken) end
function Actor:checkSkillAnimMoveDistance(dir, distance) return distance end
function Actor:needResumeNavi() return false end
function Actor:clickMove(x, y, z) GameLog.Log(string.format("demo map: actor %d walks to %.2f,%.2f,%.2f", self.id, x, y, z)) end
function Actor:clickLockTarget(id) world.onLockTarget(self, tonumber(id)) end
function Actor:onJumpEnd() GameLog.Log("demo map: actor " .. self.id .. " jump ends") end
-- The local player's boss-death camera ends by asking its proxy to reset the screen effects.
function Actor:resetScreenEffect() GameLog.Log("demo map: boss camera over, the screen effect reset") end

-- The model under the actor's "Body" is its skeleton: it gets the kind's controller, and the model view hears that
-- the skeleton has loaded, so the entity makes its animator views.
local function rig(entity, kind)
  local path = world.controllers[kind]
  local agent = entity.positionAgent
  local body = agent and agent:Find("Body")
  if not path or not body or body.childCount == 0 or not entity.modelView then return end
  local controller = AppFacade.resManager:LoadAsset(path).asset
  if not controller then
    GameLog.LogError("demo map: no animation controller " .. path)
    return
  end
  local skeleton = body:GetChild(0)
  skeleton.gameObject:AddComponent("Animator").runtimeAnimatorController = controller
  entity.modelView.isAvatarModel = kind == "Player"
  entity.modelView:OnSkeletonLoaded(skeleton)
end
world.rig = rig

-- The monsters' models: each asks its model view for monster 30001 when it is created. Every finished change hides
-- the template's stand-in body and is told in the log; M switches monster 102 to 30002 while its load still runs,
-- K burns monster 101 away.
world.monsterModel = 30001
world.switchModel = 30002
world.switchKey = "M"
world.killKey = "K"
-- J plays "skill1" on monster 103, F freezes it for 0.2 s, R draws a range disc of radius 3 round the main player.
world.skillKey = "J"
world.freezeKey = "F"
world.discKey = "R"
world.discRadius = 3
-- The hunt's monster is the map's boss: its fall plays the boss-death camera. The world all but stops, the pages go,
-- the rig stands before the monster and the figures go dark, lighten to the held amount world.bossShow.darkValue
-- (0 none, 1 black) and hold it, then everything comes back.
world.bossShow = { x = 0, y = 2.5, z = -5, timeScale = 0.05, darkValue = 0.6, darkTime1 = 1.5, darkTime2 = 1.5, darkTime3 = 0.5 }

-- The NPC walks from one side of the wall to the other on the navigation mesh and stops there.
world.npc = { id = 202, model = 20001, from = { 3, 0, 1.5, 0 }, to = { -1, 0, 5.5 }, seconds = 15 }

function Actor:onModelChangeLoaded()
  local stand = self.entity.positionAgent:Find("Body")
  if stand then stand.gameObject:SetActive(false) end
  GameLog.Log(string.format("demo map: monster %d shows model %d", self.id, self.entity:GetModelID()))
end

function Actor:onModelLoaded() end

local function changeModel(id, modelId)
  Facade.instance:LuaSendMessageCommand("MODEL_CHANGED", { id = id, modelId = modelId })
end

local placements = {
  { kind = "Player", id = 1, isMainPlayer = true, at = { 0, 0, 0, 0 } },
  { kind = "Player", id = 2, at = { -3.5, 0, 2, 30 } },
  { kind = "Player", id = 3, at = { 3.5, 0, 2, -30 } },
  { kind = "Monster", id = 101, at = { -5, 0, 8, 160 } },
  { kind = "Monster", id = 102, at = { 0, 0, 9, 180 } },
  { kind = "Monster", id = 103, at = { 5, 0, 8, 200 } },
}

world.actors = {}

local function newActor(p)
  return setmetatable({
    id = p.id,
    isMainPlayer = p.isMainPlayer or false,
    server = {
      greet = function(who) GameLog.Log("demo map: actor " .. p.id .. " greets " .. tostring(who)) end,
    },
  }, Actor)
end

-- The demos the map sets up, in order.
world.demos = {
  "scenelook", "shadows", "hud", "camera", "ground", "effects", "skills", "stage", "control", "fxdemo", "fxsmall", "fxsamples", "showroom",
  "looks", "curvepaths", "sunflare", "lively", "role",
  "worldobjects", "skillwarn", "gaze",
}

-- The map's start, spread over frames so that none of them stalls for all of it: an entity a frame from the frame
-- after the scene's start, then each demo's set-up in a frame of its own. "entities placed" is told once every demo listens to its keys.
function world.enter()
  world.enterRoutine = routine.start(world.arrive)
end

function world.arrive()
  -- The map's own keys are read from its first frame: they act on the entities as they come.
  world.keysRoutine = routine.start(world.keys)
  local placed = 0
  for i, p in ipairs(placements) do
    -- Not in the scene's first frame, which sets its light maps and quality up; the first rig loads its controller
    -- and so takes a frame of its own.
    coroutine.yield()
    local actor = newActor(p)
    AppFacade.entityManager:CreateEntity(p.kind, actor)
    local entity = actor.entity
    if entity then
      entity:SetAgentPosition(Vector4(p.at[1], p.at[2], p.at[3], p.at[4]))
      if i == 1 then coroutine.yield() end
      -- The placed monsters get their own models (and their controllers) through "MODEL_CHANGED" below.
      if p.kind ~= "Monster" then rig(entity, p.kind) end
      -- From the main player's binding its rig draws the map, with the look of the map's own camera, which goes off.
      if p.isMainPlayer and entity.cameraView then
        world.mapCamera = Camera.main
        entity.cameraView:TakeOverSceneCamera(world.mapCamera)
      end
      local pos = entity:GetCurrentPosition()
      GameLog.Log(string.format("demo map: %s %d (%s) at %.2f,%.2f,%.2f yaw %.0f", p.kind, p.id, entity.gameObject.name,
        pos.X, pos.Y, pos.Z, pos.W))
      world.actors[#world.actors + 1] = actor
      placed = placed + 1
      if p.kind == "Monster" then changeModel(p.id, world.monsterModel) end
    end
  end
  world.actors[1].entity:CallServerFunc("greet", { "the map" })
  for _, actor in ipairs(world.actors) do
    actor.entity:SetMoveSpeed(MovableEntity.DEF_MOVE_SPEED)
    actor.entity:ChangeState(ENTITY_STATE.IDLE)
  end
  world.walkRoutine = routine.start(world.walk)
  routine.start(world.watchReplacement)
  -- The avatars' and the in-world UI's routines need no demo: they start with the entities, labels and all.
  routine.start(function() require("avatar").run(world.actors) end)
  routine.start(function() require("inworld").run(world) end)
  for _, name in ipairs(world.demos) do
    coroutine.yield()
    require(name).enter(world)
  end
  world.patrolRoutine = routine.start(world.patrol)
  world.enterRoutine = nil
  GameLog.Log("demo map: " .. placed .. " entities placed")
end

local function monster(id)
  for _, actor in ipairs(world.actors) do
    if actor.id == id then return actor.entity end
  end
end

-- The demo's keys, read each frame while the map is shown.
function world.keys()
  while true do
    if Input.GetKeyDown(Key[world.switchKey]) then
      local m = monster(102)
      GameLog.Log("demo map: monster 102 switches to model " .. world.switchModel ..
        (m and not m.modelView:IsAllTaskFinished() and " while its load runs" or ""))
      changeModel(102, world.switchModel)
    end
    if Input.GetKeyDown(Key[world.skillKey]) then
      local m = monster(103)
      if m then
        m:PlaySkillAnim("skill1", 0.1, 1, false)
        GameLog.Log("demo map: monster 103 plays skill1")
      end
    end
    if Input.GetKeyDown(Key[world.freezeKey]) then
      local m = monster(103)
      if m then
        m:FrameFreeze(0.2)
        GameLog.Log("demo map: monster 103 freezes for 0.2 s")
      end
    end
    if Input.GetKeyDown(Key[world.discKey]) then
      local player = world.actors[1] and world.actors[1].entity
      if player then
        player:DrawCircleSolid(player.positionAgent, player:GetClientPos(), world.discRadius, Color(0.1, 0.95, 0.95, 1))
        GameLog.Log("demo map: range disc of radius " .. world.discRadius .. " round the main player")
      end
    end
    -- Told in real time: the sequence slows the game's own time down.
    if world.bossAt and Time.realtimeSinceStartup - world.bossAt >= world.bossShow.darkTime1 + world.bossShow.darkTime2 / 2 then
      world.bossAt = nil
      GameLog.Log(string.format("demo map: boss camera holds the dark at time scale %.2f", Time.timeScale))
    end
    if Input.GetKeyDown(Key[world.killKey]) then
      local m = monster(101)
      if m then
        m:PlayAction("die")
        m.modelView:ShowMonsterDeadEffect()
        GameLog.Log("demo map: monster 101 dies")
        world.burning = 0
      end
    end
    -- The burn is told from here, not from a routine of its own: no routine is started from inside another.
    if world.burning then
      local before = world.burning
      world.burning = before + Time.deltaTime
      if before < 1 and world.burning >= 1 then GameLog.Log("demo map: monster 101 half burnt") end
      if before < 2.5 and world.burning >= 2.5 then
        GameLog.Log("demo map: monster 101 burnt away")
        world.burning = nil
      end
    end
    coroutine.yield()
  end
end

-- Taps walk the local player on ground of this layer.
world.groundLayer = 10
world.skyLayer = 2

-- The walk course: a ground and a wall across the main player's way, with the navigation mesh built over them on a
-- worker thread (the map's meshes take seconds to sample); buildWalkCourse gives the build to wait on.
world.wall = { center = { 0, 0.75, 3.5 }, size = { 4, 1.5, 0.5 } }
world.walkTarget = { 0, 0, 6.5 }
world.walkDelay = 1
-- The walk round the wall takes about 12 s; the limit only ends a walk that has lost its way.
world.walkSeconds = 20

local function box(name, center, size, visible, layer)
  local go = GameObject(name)
  go.layer = layer or 0
  go.transform.position = Vector3(center[1], center[2], center[3])
  local collider = go:AddComponent("BoxCollider")
  collider.size = Vector3(size[1], size[2], size[3])
  if visible then
    go.transform.localScale = Vector3(size[1], size[2], size[3])
    collider.size = Vector3(1, 1, 1)
    go:AddComponent("MeshFilter").sharedMesh = BuiltInMesh.Cube
    local material = Material(BuiltInShaders.UnlitName, name)
    material:SetColor("_Color", Color(0.55, 0.5, 0.45, 1))
    go:AddComponent("MeshRenderer").sharedMaterial = material
  end
  return go
end

function world.buildWalkCourse()
  box("walk ground", { 0, -0.1, 2 }, { 24, 0.2, 24 }, false, world.groundLayer)
  box("walk wall", world.wall.center, world.wall.size, true)
  -- the sky's spheres and the lamp's beam (layer 2) are drawn, not walked on
  local surface = GameObject("walk navmesh"):AddComponent("NavMeshSurface")
  surface.layerMask = ~(1 << world.skyLayer)
  return surface:BuildNavMeshAsync()
end

-- A main player made after the map's own replaces it: the walk, the ride and the hunt were the first one's, and end.
function world.watchReplacement()
  local player = world.actors[1].entity
  while player.gameObject do coroutine.yield() end
  if not world.walkRoutine then return end
  routine.stop(world.walkRoutine)
  world.walkRoutine = nil
  GameLog.Log("demo map: the main player was replaced, its walk ends")
end

-- The main player clicks a point behind the wall and walks there round it; the log tells its path and arrival.
function world.walk()
  coroutine.yield(world.walkDelay)
  local player = world.actors[1] and world.actors[1].entity
  if not player then return end
  coroutine.yield(world.buildWalkCourse())
  world.courseBuilt = true
  local t = world.walkTarget
  player.motorView:HandleClickMove(t[1], t[2], t[3])
  GameLog.Log("demo map: main player state " .. tostring(player:GetEntityState()))
  coroutine.yield()
  coroutine.yield()
  local path = player:GetNaviPath()
  if path then
    local corners = {}
    for i = 0, path.Length - 1 do
      local c = path[i]
      corners[#corners + 1] = string.format("%.2f,%.2f", c.X, c.Z)
    end
    GameLog.Log("demo map: main player path " .. table.concat(corners, " "))
  end
  local waited = 0
  while player:Moving() and waited < world.walkSeconds do
    coroutine.yield(0.25)
    waited = waited + 0.25
  end
  local p = player:GetClientPos()
  GameLog.Log(string.format("demo map: main player %s at %.2f,%.2f,%.2f", player:Moving() and "still walking" or "arrived", p.X, p.Y, p.Z))
  world.ride(world.actors[1])
end

-- The ride: a horse comes to the main player's side, the player gets on, rides to the far side of the wall, gets
-- off and jumps. The horse keeps under its rider each frame; the log tells each step with the heights reached.
world.mountAt = { 1.2, 0, 6.5, 0 }
world.rideTarget = { 1, 0, 1 }
world.rideSeconds = 12
world.seatFrames = 10
world.jump = { speed = 5, gravity = 10 }

local function follow(mount, player)
  local p = player:GetCurrentPosition()
  mount.entity:SetAgentPosition(Vector4(p.X, p.Y, p.Z, p.W))
end

function world.ride(riderActor)
  local player = riderActor.entity
  local m = world.mountAt
  local mount = setmetatable({ id = 201, position = { m[1], 50, m[3], m[4] }, hangHp = "HP_ride", runHangHp = "HP_ride_run", server = {} }, Actor)
  AppFacade.entityManager:CreateEntity("Mount", mount)
  if not mount.entity then return end
  world.mount = mount
  mount.eModel = mount.entity
  rig(mount.entity, "Mount")
  local at = mount.entity:GetClientPos()
  GameLog.Log(string.format("demo map: mount %d stands at %.2f,%.2f,%.2f", mount.id, at.X, at.Y, at.Z))
  coroutine.yield(0.5)

  riderActor.isRide = 1
  follow(mount, player)
  player:StartMount()
  player:HangMount(mount)
  local seat, ride = mount.entity:GetBone("HP_ride"), player:GetBone("HP_ride")
  if seat and ride then
    GameLog.Log(string.format("demo map: main player rides, seat %.2f,%.2f,%.2f rider %.2f,%.2f,%.2f",
      seat.position.X, seat.position.Y, seat.position.Z, ride.position.X, ride.position.Y, ride.position.Z))
  end
  -- The rider sits still a few frames before riding off, the camera with it, so that the in-world UI's sights
  -- (ScrollLock's looming monster, the labels round the rider) can be looked at where the log says they stand.
  for _ = 1, world.seatFrames do coroutine.yield() end
  mount.entity:SetRunAnimSpeed(MovableEntity.DEF_MOVE_SPEED, MovableEntity.DEF_MOVE_SPEED, 1)
  local t = world.rideTarget
  player.motorView:HandleClickMove(t[1], t[2], t[3])
  coroutine.yield()
  follow(mount, player)
  local waited, logged = 0, false
  while player:Moving() and waited < world.rideSeconds do
    coroutine.yield()
    follow(mount, player)
    waited = waited + Time.deltaTime
    if not logged and waited > 1.5 then
      logged = true
      local p = mount.entity:GetClientPos()
      GameLog.Log(string.format("demo map: riding at %.2f,%.2f,%.2f, hang key %d", p.X, p.Y, p.Z, player.mountHangkey))
    end
  end
  -- The ride ends on its target, facing a whole ten degrees, so the hunt's camera and the points it names are the
  -- same in every run.
  local stop = player:GetCurrentPosition()
  player:SetAgentPosition(Vector4(t[1], stop.Y, t[3], math.floor(stop.W / 10 + 0.5) * 10))
  follow(mount, player)
  local p = player:GetClientPos()
  GameLog.Log(string.format("demo map: rode to %.2f,%.2f,%.2f", p.X, p.Y, p.Z))

  player:UnHangMount(mount)
  player:StopMount()
  riderActor.isRide = 0
  -- The mount is left on the player's left: on its right the hunt's monster comes out, with its shadow side.
  local off = mount.entity:GetClientPos()
  mount.entity:SetAgentPosition(Vector4(off.X - 1.5, off.Y, off.Z, 0))
  GameLog.Log("demo map: main player dismounted")
  coroutine.yield(0.5)

  local ground = player:GetClientPos().Y
  player:PlayJump(world.jump.speed, world.jump.gravity)
  GameLog.Log("demo map: main player jumps")
  local peak = ground
  while player:IsJumping() do
    coroutine.yield()
    peak = math.max(peak, player:GetClientPos().Y)
  end
  local landed = player:GetClientPos()
  GameLog.Log(string.format("demo map: main player landed at %.2f,%.2f,%.2f after a jump %.2f high", landed.X, landed.Y, landed.Z, peak - ground))
  world.hunt(riderActor)
end

-- The hunt: the camera stands behind the main player, a monster comes out beside it, and the user's taps (the log
-- names the screen points to tap) walk the player near it and lock it, which the player answers with an attack.
world.huntMonster = { 2.5, 0, 1.5, 200 }
world.huntGround = { 2.5, 0, 0 }
world.huntCamera = { x = 25, y = 0, z = 0, w = 9 }
world.huntSeconds = 10
world.targetLayer = 20

local function screenPoint(camera, p)
  local s = camera:WorldToScreenPoint(Vector3(p[1], p[2], p[3]))
  return string.format("%.0f,%.0f", s.X, Screen.height - s.Y)
end

function world.hunt(playerActor)
  local player = playerActor.entity
  local camera = player.cameraView and player.cameraView.targetCamera
  if not camera then return end
  player:SetCameraPosition(world.huntCamera, true)
  local m = world.huntMonster
  local monster = setmetatable({ id = 104, position = m, server = {}, delayDie = 1500, dissolveDuration = 1 }, Actor)
  AppFacade.entityManager:CreateEntity("Monster", monster)
  if not monster.entity then return end
  world.huntTarget = monster
  monster.entity:SetAgentPosition(Vector4(m[1], m[2], m[3], m[4]))
  rig(monster.entity, "Monster")
  local agent = monster.entity.positionAgent
  local collider = agent.gameObject:AddComponent("BoxCollider")
  collider.size = Vector3(0.8, 1.9, 0.8)
  collider.center = Vector3(0, 0.95, 0)
  monster.entity:SetLayer(world.targetLayer)
  coroutine.yield(0.5)
  GameLog.Log("demo map: hunt: tap the ground at " .. screenPoint(camera, world.huntGround))
  local waited = 0
  while not player:Moving() and waited < world.huntSeconds do
    coroutine.yield()
    waited = waited + Time.deltaTime
  end
  while player:Moving() and waited < world.huntSeconds do
    coroutine.yield()
    waited = waited + Time.deltaTime
  end
  local p, q = player:GetClientPos(), agent.position
  GameLog.Log(string.format("demo map: main player stands %.2f from monster %d", Vector3.Distance(p, q), monster.id))
  GameLog.Log("demo map: hunt: tap the monster at " .. screenPoint(camera, { m[1], 1, m[3] }))
  -- The crowd comes last, so the walk, the ride and the hunt's taps have the map to themselves.
  local at = player:GetClientPos()
  crowd.start(player.positionAgent, at.X, at.Z)
end

-- A locked target is attacked: the player turns to it, plays its attack, and the monster dies and goes.
function world.onLockTarget(actor, id)
  local target = world.huntTarget
  if not target or target.id ~= id then return end
  local player, monster = actor.entity, target.entity
  local at = monster:GetClientPos()
  player:FaceToTarget({ at.X, at.Y, at.Z, 0 })
  player:OnEnterCombat()
  player:PlaySkillAnim("attack", 0.1, 1, true)
  GameLog.Log("demo map: main player attacks monster " .. id)
  routine.start(function()
    coroutine.yield(0.6)
    monster:UpdateEntityDeadState(true)
    GameLog.Log("demo map: monster " .. id .. " falls, state " .. tostring(monster:GetEntityState()))
    player:SetCameraShow(monster, world.bossShow)
    world.bossAt = Time.realtimeSinceStartup
    GameLog.Log("demo map: boss camera on monster " .. id)
    coroutine.yield(1.6)
    monster:OnDestroyEntity()
    target.entity = nil
    GameLog.Log("demo map: monster " .. id .. " is gone")
  end)
end

-- The NPC's patrol, once the navigation mesh is there: a model, a walk round the wall, the stop.
function world.patrol()
  local n = world.npc
  while not world.courseBuilt do coroutine.yield() end
  local actor = newActor({ id = n.id })
  actor.onModelChangeLoaded = function(self)
    GameLog.Log(string.format("demo map: npc %d shows model %d", self.id, self.entity:GetModelID()))
  end
  AppFacade.entityManager:CreateEntity("Npc", actor)
  local npc = actor.entity
  if not npc then return end
  world.actors[#world.actors + 1] = actor
  npc:SetAgentPosition(Vector4(n.from[1], n.from[2], n.from[3], n.from[4]))
  npc:SetMoveSpeed(MovableEntity.DEF_MOVE_SPEED)
  npc:ChangeState(ENTITY_STATE.IDLE)
  Facade.instance:LuaSendMessageCommand("MODEL_CHANGED", { id = n.id, modelId = n.model, isNpc = true })
  while not npc.modelView:IsAllTaskFinished() do coroutine.yield() end
  local accepted = npc.motorView:NaviToPosition(Vector3(n.to[1], n.to[2], n.to[3]))
  GameLog.Log("demo map: npc walks round the wall (" .. tostring(accepted) .. ")")
  local waited = 0
  coroutine.yield()
  coroutine.yield()
  while npc:Moving() and waited < n.seconds do
    coroutine.yield(0.25)
    waited = waited + 0.25
  end
  local p = npc:GetClientPos()
  GameLog.Log(string.format("demo map: npc stops in %s at %.2f,%.2f,%.2f", tostring(npc:GetEntityState()), p.X, p.Y, p.Z))
end

-- The entities live on the persistent manager object; leaving the map ends them.
function world.onSceneLeave(name)
  if name ~= world.MAP then return end
  -- Each demo ends what it made that outlives the map (entities, labels under the UI roots, its flags) while the
  -- entities it follows are still there; the map's routines end with the map.
  for _, demo in ipairs(world.demos) do
    local m = require(demo)
    if m.leave then m.leave() end
  end
  require("avatar").leave()
  require("inworld").leave()
  if world.enterRoutine then routine.stop(world.enterRoutine) end
  world.enterRoutine = nil
  if world.walkRoutine then routine.stop(world.walkRoutine) end
  if world.keysRoutine then routine.stop(world.keysRoutine) end
  if world.patrolRoutine then routine.stop(world.patrolRoutine) end
  world.patrolRoutine = nil
  world.walkRoutine = nil
  crowd.stop()
  world.keysRoutine = nil
  world.courseBuilt = false
  world.burning = nil
  for _, actor in ipairs(world.actors) do
    if actor.entity then actor.entity:OnDestroyEntity() end
    actor.entity = nil
  end
  world.actors = {}
  if world.mount and world.mount.entity then world.mount.entity:OnDestroyEntity() end
  world.mount = nil
  if world.huntTarget and world.huntTarget.entity then world.huntTarget.entity:OnDestroyEntity() end
  world.huntTarget = nil
end

function world.onSceneStart(name)
  require("lightmaps").onSceneStart(name)
  require("quality").onSceneStart(name)
  if name == "login" then
    routine.start(function()
      coroutine.yield(world.loginSeconds)
      -- a demo page open on the login screen holds the map back until it closes
      while tq.holdLogin do coroutine.yield(0.25) end
      AppFacade.instance:ChangeScene(world.MAP)
    end)
  elseif name == world.MAP then
    world.enter()
  end
end

return world
