-- The world's objects in the demo map, made by the entity manager like every actor: N sets out, round the main
-- player's start, a door, an air door, a guide post, a portal, a tilting terrace whose ball rolls across it, fenced by a low
-- range wall, a flag, a skill creation (its effect plays as it is made), a monster leader with its debug marker shown
-- and a face stand whose facial touch lights its eyes, nose and mouth in turn; N again takes them all away. RightAlt steps the door's looks through its own shader view: a rim
-- highlight, a glow, the x-ray look, a burn dissolve, and back to its plain material. Each step is told in the log.
local objects = {}

objects.key = "N"
objects.looksKey = "RightAlt"

-- The kinds this file makes, added to the map's table of entity classes before the first entity is made.
objects.kinds = {
  Door = "EntityDoor", AirDoor = "EntityAirDoor", GuidePost = "EntityGuidePost", Portal = "EntityPortal",
  RangeWall = "EntityRangeWall", Terrace = "EntityTerrace", Flag = "EntityFlag", Creation = "EntityCreation",
  MonsterLeader = "EntityMonsterLeader",
}
EntityConfig = EntityConfig or {}
EntityConfig.entityTypes = EntityConfig.entityTypes or {}
for kind, class in pairs(objects.kinds) do EntityConfig.entityTypes[kind] = class end

objects.doorModel = "adapter/prefabs/door.prefab"
objects.airDoorModel = "adapter/prefabs/airdoor.prefab"
objects.guidePostModel = "adapter/prefabs/guidepost.prefab"
objects.portalModel = 40001
objects.flagModel = 40002
objects.creationEffect = "fx_aura"
-- The face stand of a face-customisation screen: its facial touch lights the face part the camera's ray meets, one
-- part after another, each for this long.
objects.faceStand = { template = "adapter/prefabs/facestand.prefab", side = 0.9, ahead = 2.2, parts = { "1#eyes", "2#nose", "3#mouth" } }
objects.faceSeconds = 2
-- the terrace's tilt, degrees about its forward (x input) and right (y input) axes
objects.tilt = { 12, -6 }

-- Where each goes, in metres to the right (side) of the main player's start and ahead of it, facing as the player
-- starts; the range wall fences a box of the given size round the terrace.
objects.origin = { 0, 0, 0, 0 }
objects.layout = {
  { kind = "Door", id = 801, side = 2.0, ahead = 0.4 },
  { kind = "AirDoor", id = 802, side = -3.4, ahead = -0.8, scale = { 1.2, 1, 1 } },
  { kind = "GuidePost", id = 803, side = -1.3, ahead = -1.6 },
  { kind = "Portal", id = 804, side = -2.2, ahead = 0.6, scale = { 1, 1, 1 } },
  { kind = "Terrace", id = 805, side = 3.0, ahead = -1.6, tiltAngle = 20 },
  { kind = "RangeWall", id = 806, side = 3.0, ahead = -1.6, size = { 2.3, 0.35, 2.3 } },
  { kind = "Flag", id = 807, side = -2.6, ahead = -2.4 },
  { kind = "Creation", id = 808, side = -0.9, ahead = -0.9 },
  { kind = "MonsterLeader", id = 809, side = -0.4, ahead = 2.6 },
}

local function log(text) GameLog.Log("world objects: " .. text) end

-- The proxy of one object: its placement and the few answers its entity asks for.
local Proxy = {}
Proxy.__index = Proxy
function Proxy:registerActor(entity) self.entity = entity end
function Proxy:defaultAirDoorPath() return objects.airDoorModel end
function Proxy:defaultGuidePostPath() return objects.guidePostModel end
function Proxy:checkPlayerHeight() end
function Proxy:updatePlayerTilt(x, z)
  if not self.toldTilt then
    self.toldTilt = true
    log(string.format("the terrace tilts towards %.0f,%.0f", x, z))
  end
end
function Proxy:doSkillEffect()
  self.entity:PlayEffect(objects.creationEffect, { effect = objects.creationEffect, path = objects.creationEffect, mountType = 2, duration = 0 })
  log("the creation plays " .. objects.creationEffect)
end
function Proxy:onModelChangeLoaded() end
function Proxy:onModelLoaded() end

local function place(p)
  local o = objects.origin
  local yaw = math.rad(o[4])
  local fx, fz = math.sin(yaw), math.cos(yaw)
  return { o[1] + fz * p.side + fx * p.ahead, o[2], o[3] - fx * p.side + fz * p.ahead, o[4] }
end

local function make(p)
  local proxy = setmetatable({ id = p.id, position = place(p), scale = p.scale, size = p.size,
    tiltAngle = p.tiltAngle }, Proxy)
  if p.kind == "Door" then proxy.modelPath = objects.doorModel end
  if p.kind == "Portal" then proxy.modelId = objects.portalModel end
  if p.kind == "Flag" then proxy.modelId = objects.flagModel end
  AppFacade.entityManager:CreateEntity(p.kind, proxy)
  if not proxy.entity then
    GameLog.LogError("world objects: no " .. p.kind)
    return nil
  end
  local pos = proxy.position
  log(string.format("%s %d at %.2f,%.2f", p.kind, p.id, pos[1], pos[3]))
  return proxy
end

local function find(t, name)
  if t.name == name then return t end
  for i = 0, t.childCount - 1 do
    local found = find(t:GetChild(i), name)
    if found then return found end
  end
end

local function renderers(t, list)
  local r = t.gameObject:GetComponent("MeshRenderer")
  if r then list[#list + 1] = r end
  for i = 0, t.childCount - 1 do renderers(t:GetChild(i), list) end
  return list
end

local function setOut()
  tq.configs.clientDebug = true
  objects.made = {}
  for _, p in ipairs(objects.layout) do
    local proxy = make(p)
    if proxy then objects.made[#objects.made + 1] = proxy end
  end
  -- The terrace is placed by the scripts, then tilted and its ball rolled as the server would sync them.
  for _, proxy in ipairs(objects.made) do
    local e = proxy.entity
    if proxy.id == 805 then
      local at = proxy.position
      e:SetAgentPosition(Vector4(at[1], at[2], at[3], at[4]))
      e.inclineX, e.inclineY = objects.tilt[1], objects.tilt[2]
      e:SyncBallPosition(0.5, 0.45, 0, 0, 0, 0, 1)
    end
  end
  -- The door's and guide post's models come in over the next frames; the marker and the walls are there at once.
  local waited = 0
  while waited < 5 do
    coroutine.yield()
    waited = waited + Time.deltaTime
    local door, post = objects.made[1], objects.made[3]
    if door and post and find(door.entity.transform, "leaf") and find(post.entity.transform, "sign") then break end
  end
  objects.stand = ResourceManager.Instantiate(objects.faceStand.template, nil, false, -1)
  if objects.stand then
    local at = place(objects.faceStand)
    objects.stand.transform.position = Vector3(at[1], at[2], at[3])
    local face = objects.stand.transform:Find("face").gameObject:GetComponent("MeshRenderer")
    local material = face.sharedMaterial:Copy()
    face.sharedMaterial = material
    objects.touch = objects.stand:GetComponent("FacialTouch")
    objects.touch:SetFaceMaterial(material)
    objects.touch:ShowAllParts()
    objects.faceAt, objects.facePart = 0, 0
    log(string.format("the face stand at %.2f,%.2f shows all its parts", at[1], at[3]))
  end
  -- The marker is named by the leader's id, under its position agent.
  local leader = objects.made[#objects.made]
  local marker = leader and leader.entity and leader.entity.positionAgent:Find(tostring(leader.id))
  if marker then log("the leader's marker is " .. (marker.gameObject.activeSelf and "shown" or "hidden")) end
  coroutine.yield(0.3)
  log(#objects.made .. " objects set out")
end

local function takeAway()
  for _, proxy in ipairs(objects.made or {}) do
    if proxy.entity then proxy.entity:OnDestroyEntity() end
    proxy.entity = nil
  end
  objects.made = nil
  objects.view = nil
  objects.look = 0
  if objects.stand then EngineObject.Destroy(objects.stand) end
  objects.stand, objects.touch = nil, nil
  tq.configs.clientDebug = false
  log("the objects are gone")
end

-- The door's looks: its renderers are handed to a shader view of its own on the first step.
objects.looks = {
  function(view, id)
    Facade.instance:LuaSendMessageCommand("HIGHLIGHT_MODEL", { id = id, strength = 6, duration = 4, color = { 1, 0.9, 0.2, 1 } })
    return "a rim highlight"
  end,
  function(view, id)
    Facade.instance:LuaSendMessageCommand("PLAY_GLOW_EFFECT", { id = id, strength = 3, color = { 0.2, 1, 0.4, 1 } })
    return "a glow"
  end,
  function(view, id)
    Facade.instance:LuaSendMessageCommand("STOP_GLOW_EFFECT", { id = id })
    view:EnableXRay(true)
    return "the x-ray look"
  end,
  function(view, id)
    view:EnableXRay(false)
    view:PlayDissolve(0, 1.5, false)
    objects.toldBurnt = false
    return "a burn dissolve"
  end,
  function(view, id)
    view:ResetDissolve()
    return "its plain material"
  end,
}

local function stepLooks()
  local door = objects.made and objects.made[1]
  if not door or not door.entity then return end
  if not objects.view then
    local model = find(door.entity.transform, "leaf")
    if not model then return end
    objects.view = door.entity.positionAgent.gameObject:AddComponent("ShaderView")
    objects.view:InitShaderView(door.id)
    for _, r in ipairs(renderers(door.entity.positionAgent, {})) do objects.view:RegisterRenderer(r) end
    objects.look = 0
  end
  objects.look = objects.look % #objects.looks + 1
  log("the door shows " .. objects.looks[objects.look](objects.view, door.id))
end

-- The next face part: the camera's ray through the part's point on the screen finds its collider, whose name selects it.
local function touchNextPart()
  local camera = Camera.main
  if not camera then return end
  objects.facePart = objects.facePart % #objects.faceStand.parts + 1
  local part = objects.stand.transform:Find(objects.faceStand.parts[objects.facePart])
  local p = camera:WorldToScreenPoint(part.position)
  local name = objects.touch:RayCast(p.X, p.Y)
  if not name then return log(string.format("the face stand's ray through %.0f,%.0f meets no part", p.X, p.Y)) end
  objects.touch:SelectPart(name)
  -- Where each part is on the screen this frame (x from the left, y from the top), for a look at which one is lit.
  local points = {}
  for _, partName in ipairs(objects.faceStand.parts) do
    local s = camera:WorldToScreenPoint(objects.stand.transform:Find(partName).position)
    points[#points + 1] = string.format("%s at %.0f,%.0f", partName, s.X, Screen.height - s.Y)
  end
  log("the face stand lights " .. name .. "; " .. table.concat(points, ", "))
end

local function keys(player)
  while player.gameObject do
    if Input.GetKeyDown(Key[objects.key]) then
      if objects.made then takeAway() else setOut() end
    end
    if Input.GetKeyDown(Key[objects.looksKey]) then stepLooks() end
    if objects.touch then
      objects.faceAt = objects.faceAt + Time.deltaTime
      if objects.faceAt >= objects.faceSeconds then
        objects.faceAt = 0
        touchNextPart()
      end
    end
    local view = objects.view
    if view and view.isInDissolve and not view.isDissolvePlaying and view.dissolveAmount >= 1 and not objects.toldBurnt then
      objects.toldBurnt = true
      log("the door has burnt away")
    end
    coroutine.yield()
  end
  -- The map is left: what is out goes with it.
  if objects.made then takeAway() end
end

function objects.enter(world)
  local player = world.actors[1] and world.actors[1].entity
  objects.made = nil
  objects.view = nil
  if player then routine.start(function() keys(player) end) end
end

return objects
