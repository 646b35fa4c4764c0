-- The sample's demo map: a few seconds after the login screen shows, the game enters the map "demo", where the
-- entity manager brings in the main player, two other players and three monsters at the places below.
local world = {}

world.MAP = "demo"
world.loginSeconds = 3

-- Which entity class each kind of the sample becomes; the object templates are adapter/actors/<kind>.prefab.
EntityConfig = EntityConfig or {}
EntityConfig.entityTypes = {
  MainPlayer = "MovableEntity",
  Player = "MovableEntity",
  Monster = "EntityMonster",
  Npc = "EntityMonster",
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

-- The monsters' models: each asks its model view for monster 30001 when it is created. Every finished change hides
-- the template's stand-in body and is told in the log; N switches monster 102 to 30002 while its load still runs,
-- K burns monster 101 away.
world.monsterModel = 30001
world.switchModel = 30002
world.switchKey = "N"
world.killKey = "K"
-- J plays "skill1" on monster 103, F freezes it for 0.2 s, R draws a range disc of radius 3 round the main player.
world.skillKey = "J"
world.freezeKey = "F"
world.discKey = "R"
world.discRadius = 3

-- The NPC walks from one side of the wall to the other on the navigation mesh and stops there.
world.npc = { id = 201, model = 20001, from = { 3, 0, 1.5, 0 }, to = { -1, 0, 5.5 }, seconds = 15 }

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

function world.enter()
  local placed = 0
  for _, p in ipairs(placements) do
    local actor = newActor(p)
    AppFacade.entityManager:CreateEntity(p.kind, actor)
    local entity = actor.entity
    if entity then
      entity:SetAgentPosition(Vector4(p.at[1], p.at[2], p.at[3], p.at[4]))
      local pos = entity:GetCurrentPosition()
      GameLog.Log(string.format("demo map: %s %d (%s) at %.2f,%.2f,%.2f yaw %.0f", p.kind, p.id, entity.gameObject.name,
        pos.X, pos.Y, pos.Z, pos.W))
      world.actors[#world.actors + 1] = actor
      placed = placed + 1
      if p.kind == "Monster" then changeModel(p.id, world.monsterModel) end
    end
  end
  world.actors[1].entity:CallServerFunc("greet", { "the map" })
  GameLog.Log("demo map: " .. placed .. " entities placed")
  for _, actor in ipairs(world.actors) do
    actor.entity:SetMoveSpeed(MovableEntity.DEF_MOVE_SPEED)
    actor.entity:ChangeState(ENTITY_STATE.IDLE)
  end
  world.walkRoutine = routine.start(world.walk)
  world.keysRoutine = routine.start(world.keys)
  world.patrolRoutine = routine.start(world.patrol)
  routine.start(function() require("avatar").run(world.actors) end)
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

-- The walk course: a ground and a wall across the main player's way, with the navigation mesh built over them.
world.wall = { center = { 0, 0.75, 3.5 }, size = { 4, 1.5, 0.5 } }
world.walkTarget = { 0, 0, 6.5 }
world.walkDelay = 1
world.walkSeconds = 12

local function box(name, center, size, visible)
  local go = GameObject(name)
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
  box("walk ground", { 0, -0.1, 2 }, { 24, 0.2, 24 }, false)
  box("walk wall", world.wall.center, world.wall.size, true)
  GameObject("walk navmesh"):AddComponent("NavMeshSurface"):BuildNavMesh()
  world.courseBuilt = true
end

-- The main player clicks a point behind the wall and walks there round it; the log tells its path and arrival.
function world.walk()
  coroutine.yield(world.walkDelay)
  local player = world.actors[1] and world.actors[1].entity
  if not player then return end
  world.buildWalkCourse()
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
  if world.walkRoutine then routine.stop(world.walkRoutine) end
  if world.keysRoutine then routine.stop(world.keysRoutine) end
  if world.patrolRoutine then routine.stop(world.patrolRoutine) end
  world.patrolRoutine = nil
  world.walkRoutine = nil
  world.keysRoutine = nil
  world.courseBuilt = false
  world.burning = nil
  for _, actor in ipairs(world.actors) do
    if actor.entity then actor.entity:OnDestroyEntity() end
    actor.entity = nil
  end
  world.actors = {}
end

function world.onSceneStart(name)
  if name == "login" then
    routine.start(function()
      coroutine.yield(world.loginSeconds)
      AppFacade.instance:ChangeScene(world.MAP)
    end)
  elseif name == world.MAP then
    world.enter()
  end
end

return world
