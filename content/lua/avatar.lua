-- On V the players of the demo map put on avatars of physique 1001: five parts, eyeball, guild badge and one
-- sword. Keys then cycle the arm effect (E), swap the arm part (Y), draw and sheathe the sword (U) and change the
-- face (O).
local avatar = {}

avatar.dressKey = "V"

avatar.effectKey = "E"
avatar.armKey = "Y"
avatar.drawKey = "U"
avatar.faceKey = "O"
avatar.effects = { "nil", "fxA", "fxB" }

local function modelInfo(p)
  return {
    physique = 1001, body = 1, head = 1, arm = p.arm, leg = 1, foot = 1, eyeball = 1, hasGuild = true,
    effectEquipNow = { arm = avatar.effects[p.effect] },
  }
end

local function dress(p)
  Facade.instance:LuaSendMessageCommand("MODEL_CHANGED", { id = p.actor.id, modelInfo = modelInfo(p) })
end

-- The sword rests on the back and is held in the right hand: the bones of the two hang points.
avatar.swordHang = { attachHp = "HP_weapon_R", hangHp = "HP_back" }

local function arm(p)
  Facade.instance:LuaSendMessageCommand("CHANGE_EQUIPS_MODEL", { id = p.actor.id, { modelId = 5001, primary = true, hangData = avatar.swordHang } })
end

local function onUnionModelLoaded(self)
  GameLog.Log("avatar: badge over player " .. self.id % 900)
end

-- The players' own stand-in figure gives way once the avatar has loaded.
local function find(t, name)
  if t.name == name then return t end
  for i = 0, t.childCount - 1 do
    local found = find(t:GetChild(i), name)
    if found then return found end
  end
end

local function showAvatar(p)
  if p.player ~= p.actor then
    local body = find(p.player.entity.transform, "Body")
    if body then body.gameObject:SetActive(false) end
  end
end

-- A player entity without a model root of its own is dressed through a stand-in of the same place that has one
-- (id 900 + the player's), so the avatar shows either way.
local function wearer(actor)
  if actor.entity.modelView then return actor, nil end
  local standIn = setmetatable({ id = 900 + actor.id }, getmetatable(actor))
  AppFacade.entityManager:CreateEntity("Monster", standIn)
  if not standIn.entity then return nil, nil end
  local p = actor.entity:GetCurrentPosition()
  standIn.entity:SetAgentPosition(p)
  return standIn, standIn
end

-- Waits for the dress key, dresses every player among the actors and reads the keys each frame; ends when the map is left.
function avatar.run(actors)
  local first = actors[1]
  while first and first.entity and not Input.GetKeyDown(Key[avatar.dressKey]) do coroutine.yield() end
  if not (first and first.entity) then return end
  GameLog.Log("avatar: the players dress")
  local players, standIns = {}, {}
  avatar.standIns = standIns
  for _, actor in ipairs(actors) do
    if actor.entity and actor.id <= 3 then
      local worn, standIn = wearer(actor)
      if standIn then standIns[#standIns + 1] = standIn end
      if worn then players[#players + 1] = { actor = worn, player = actor, arm = 1, effect = 1, drawn = false, shown = false } end
    end
  end
  for _, p in ipairs(players) do
    p.actor.onUnionModelLoaded = onUnionModelLoaded
    dress(p)
    arm(p)
  end
  local main = players[1]
  if main then main.actor.entity.modelView:CreateFacialView() end
  while main and main.player.entity do
    for _, p in ipairs(players) do
      -- Told a few frames after the stand-in figure went, so a picture taken on the line shows the avatar alone.
      if p.shown and not p.told then p.wait = (p.wait or 0) + 1 end
      if p.shown and not p.told and p.wait > 3 then
        p.told = true
        GameLog.Log("avatar: player " .. p.player.id .. " dressed")
      end
      if not p.shown and p.actor.entity and p.actor.entity.modelView:IsAllTaskFinished() then
        p.shown = true
        showAvatar(p)
      end
    end
    if Input.GetKeyDown(Key[avatar.effectKey]) then
      main.effect = main.effect % #avatar.effects + 1
      dress(main)
      GameLog.Log("avatar: arm effect " .. avatar.effects[main.effect])
    end
    if Input.GetKeyDown(Key[avatar.armKey]) then
      main.arm = 3 - main.arm
      main.armShown = false
      dress(main)
      GameLog.Log("avatar: arm part " .. main.arm)
    end
    if main.armShown == false and main.actor.entity.modelView:IsAllTaskFinished() then
      main.armShown = true
      GameLog.Log("avatar: arm part " .. main.arm .. " shown")
    end
    if Input.GetKeyDown(Key[avatar.drawKey]) then
      main.drawn = not main.drawn
      main.actor.entity.modelView:ChangeEquipState(0, main.drawn)
      GameLog.Log("avatar: sword " .. (main.drawn and "drawn" or "sheathed"))
    end
    if Input.GetKeyDown(Key[avatar.faceKey]) then
      main.smile = not main.smile
      Facade.instance:LuaSendMessageCommand("CHANGE_FACIAL_INFO", { id = main.actor.id, morphs = { Smile = main.smile and 100 or 0, Wide = main.smile and 40 or 0 } })
      GameLog.Log("avatar: face " .. (main.smile and "smiles" or "rests"))
    end
    coroutine.yield()
  end
  avatar.leave()
end

-- Leaving the map: the stand-ins go with it (the players are the map's own).
function avatar.leave()
  for _, standIn in ipairs(avatar.standIns or {}) do
    if standIn.entity then standIn.entity:OnDestroyEntity() end
    standIn.entity = nil
  end
  avatar.standIns = nil
end

return avatar
