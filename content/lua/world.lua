-- The sample's demo map: a few seconds after the login screen shows, the game enters the map "demo", where the
-- entity manager brings in the main player, two other players and three monsters at the places below.
local world = {}

world.MAP = "demo"
world.loginSeconds = 3

-- Which entity class each kind of the sample becomes; the object templates are adapter/actors/<kind>.prefab.
EntityConfig = EntityConfig or {}
EntityConfig.entityTypes = {
  MainPlayer = "Entity",
  Player = "Entity",
  Monster = "Entity",
}

-- Each actor's proxy: the entity registers itself, and its server table answers the calls the entity forwards.
local Actor = {}
Actor.__index = Actor

function Actor:registerActor(entity)
  self.entity = entity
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
    end
  end
  world.actors[1].entity:CallServerFunc("greet", { "the map" })
  GameLog.Log("demo map: " .. placed .. " entities placed")
end

-- The entities live on the persistent manager object; leaving the map ends them.
function world.onSceneLeave(name)
  if name ~= world.MAP then return end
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
