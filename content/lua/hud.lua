-- The sample's battle HUD on the demo map: the joystick walks the main player, skill 1 starts a 6-second cool-down,
-- skill 2 aims while held and casts on release (an 11-second cool-down), and the main player's proxy answers the HUD's calls. H sends sample
-- item, global cool-down, spell and buff messages; G opens the tutorial guide over skill 1.
local hud = {}

hud.SKILL_CD = 6
hud.AIMED_CD = 11
hud.ITEM = { groupId = 1, itemId = 101, cd = 8000, icon = "icon_potion" }
-- Icons are sprites of the HUD's atlas "hud", which the bundle builder paints from gui/atlas/hud/hud.atlas.
hud.ATLAS = "hud"
hud.skills = {
  [1] = { id = 1001, name = "烈焰斩", icon = "icon_flame" },
  [2] = { id = 1002, name = "冰霜环", icon = "icon_frost" },
  [5] = { id = 1005, name = "普攻" },
}
hud.stepDistance = 3
hud.reissueSeconds = 0.3

local function now() return AppFacade.gameManager.GameTime end
local function ms(seconds) return math.floor((now() + seconds) * 1000) end
local function log(text) GameLog.Log("hud: " .. text) end

local function component(view, path, class)
  local found = view.transform:Find(path)
  return found and found.gameObject:GetComponent(luanet.ctype(class))
end

-- The main player's proxy: the calls the HUD makes on the local player.
local function extendProxy(actor)
  local skillNt = {}
  hud.skillNt = skillNt
  function actor:getSkillId(slot)
    local s = hud.skills[slot]
    return s and s.id or 0
  end
  function actor:getSkillData(skillId, key, default)
    for _, s in pairs(hud.skills) do
      if s.id == skillId and s[key] ~= nil then return s[key] end
    end
    return default
  end
  function actor:getSkillNt(skillId) return skillNt[skillId] or 0 end
  function actor:changeSkillCircle(inside) log("aiming circle " .. (inside and "inside" or "outside")) end
  function actor:skillBtnDown(slot) log("skill button " .. slot .. " down") end
  function actor:skillBtnUp(slot) log("skill button " .. slot .. " up") end
  function actor:showSkillCircle(skillId) log("aiming circle shown for skill " .. skillId) end
  function actor:hideSkillCircle(hide) log("aiming circle hidden") end
  function actor:nextEnemy() log("next enemy") end
  function actor:refreshBuffsInfo() log("buffs asked for") end
  actor.server.lockTarget = function(which) log("lock target " .. tostring(which)) end
end

-- The stick's direction as a walk a few steps ahead, issued again when the direction turns or the walk runs short.
local walk = { x = 0, y = 0, at = -1 }

local function drive(x, y)
  local entity = hud.actor and hud.actor.entity
  if not entity then return end
  if x == 0 and y == 0 then
    if walk.at >= 0 then
      entity.motorView:StopNavi()
      walk.at = -1
      log("joystick released")
    end
    return
  end
  local t = now()
  local turned = math.abs(x - walk.x) + math.abs(y - walk.y) > 0.2
  if walk.at >= 0 and not turned and t - walk.at < hud.reissueSeconds then return end
  if walk.at < 0 then log(string.format("joystick %.2f,%.2f", x, y)) end
  walk.x, walk.y, walk.at = x, y, t
  local p = entity:GetClientPos()
  entity.motorView:HandleClickMove(p.X + x * hud.stepDistance, p.Y, p.Z + y * hud.stepDistance)
end

local function showIcon(view, path, icon)
  AppFacade.uiManager:LoadSprite(component(view, path .. "/Icon", Image), hud.ATLAS, icon, -1)
end

local function setUpSlots(view)
  showIcon(view, "SkillSlot1", hud.skills[1].icon)
  showIcon(view, "SkillSlot2", hud.skills[2].icon)
  showIcon(view, "ItemSlot", hud.ITEM.icon)
  local slot1 = component(view, "SkillSlot1", SkillSlot)
  slot1:SetSlotInfo(1, true, false)
  slot1:SetSkillInfo(hud.skills[1].id, hud.SKILL_CD)
  slot1:SetSkillCdInfo(hud.SKILL_CD, true)
  slot1.actionUseSkill = function()
    if slot1.inCd then return end
    hud.skillNt[hud.skills[1].id] = now() + hud.SKILL_CD
    slot1:SetSkillNt(now() + hud.SKILL_CD)
    log("skill 1 used, cool-down " .. hud.SKILL_CD .. " s")
  end
  slot1.actionCDEnd = function() log("skill 1 ready") end

  local slot2 = component(view, "SkillSlot2", SkillSlot)
  slot2:SetSlotInfo(2, true, true)
  slot2:SetSkillInfo(hud.skills[2].id, hud.AIMED_CD)
  slot2:SetSkillCdInfo(hud.AIMED_CD, true)
  slot2.actionUseSkill = function()
    if slot2.inCd then return end
    local ends = now() + hud.AIMED_CD
    slot2:SetSkillNt(ends)
    log("skill 2 cast on release, cool-down " .. hud.AIMED_CD .. " s")
    routine.start(function()
      -- the slot starts its sweep at its next physics step
      while not slot2.inCd do coroutine.yield() end
      log("skill 2 cooling")
      while ends - now() > hud.AIMED_CD / 2 do coroutine.yield() end
      log("skill 2 half cooled")
    end)
  end
  hud.slot1, hud.slot2 = slot1, slot2

  local item = component(view, "ItemSlot", ItemSlot)
  item:InitItemInfo(hud.ITEM.groupId, hud.ITEM.itemId, true)
end

local pages = {}

pages.battle_hud = function(view)
  AppFacade.uiManager:AdjustUIPanelDepth("battle_hud")
  hud.view = view
  local stick = component(view, "JoyStick", JoyStick)
  stick.actionNavigateChange = drive
  stick.isInputShakeActive = true
  stick.actionInputShake = function() log("joystick shaken") end
  local pan = component(view, "TouchPan", TouchPan)
  local dragged = 0
  pan.actionDrag = function(v) dragged = dragged + v.X end
  pan.actionRelease = function()
    if dragged ~= 0 then log(string.format("camera drag %.0f", dragged)) end
    dragged = 0
  end
  setUpSlots(view)
  hud.stick, hud.pan = stick, pan
  -- The stick reports its walk and its release, not the press itself: told on the frame a finger first holds it.
  routine.start(function()
    local held = false
    while hud.stick == stick do
      if stick.touched ~= held then
        held = stick.touched
        if held then log("stick pressed") end
      end
      coroutine.yield()
    end
  end)
  log("battle HUD ready")
end

pages.guide_panel = function(view)
  AppFacade.uiManager:AdjustUIPanelDepth("guide_panel")
  local filter = component(view, "Mask", GuideEventFilter)
  filter:SetGuideTarget(hud.slot1.gameObject)
  filter.actionClick = function()
    log("guide: skill 1 tapped")
    filter:ReleaseGuideTarget()
    AppFacade.uiManager:CloseUIPanel(view, false)
  end
  hud.guide = filter
  log("guide over skill 1")
end

-- The sample messages of H, as the game server's answers would send them.
function hud.sendSamples()
  local send = function(name, body) Facade.instance:LuaSendMessageCommand(name, body) end
  send("ITEM_CD_UPDATED", { groupId = hud.ITEM.groupId, itemId = hud.ITEM.itemId, itemNt = ms(8), groupNt = ms(5),
    itemCD = hud.ITEM.cd, groupCD = 5000 })
  send("PLAYER_UPDATE_SKILL_GCD", now() + 1.5)
  send("PLAYER_START_SPELL", { startTime = ms(0), spellTime = 3 })
  -- the server ends the cast when its time is up; the bar then goes
  routine.start(function()
    coroutine.yield(3)
    send("PLAYER_STOP_SPELL", {})
    log("spell ended")
  end)
  send("UPDATE_PLAYER_BUFFS", { { name = "狂暴", time = now(), lastTime = 12 }, { name = "护盾", time = now(), lastTime = 4.5 } })
  send("UPDATE_TARGET_BUFFS", { { name = "灼烧", time = now(), lastTime = 6 } })
  log("sample messages sent")
end

-- Runs while the main player is on the map; leaving it ends the entity and this loop.
local function keys()
  while hud.actor and hud.actor.entity do
    coroutine.yield()
    if Input.GetKeyDown(Key.H) then hud.sendSamples() end
    if Input.GetKeyDown(Key.G) and hud.slot1 then AppFacade.uiManager:OpenUIPanel("guide_panel", 1, 2, "Top") end
  end
end

-- The demo map calls this once its actors are placed; the first is the main player.
function hud.enter(world)
  local actor = world.actors[1]
  if not actor or not actor.entity then return end
  hud.actor = actor
  extendProxy(actor)
  HudPlayer.Bind(actor.entity)
  local create = tq.UIAdapter.onCreate
  if not hud.adapterWrapped then
    hud.adapterWrapped = true
    tq.UIAdapter.onCreate = function(view)
      create(view)
      local page = pages[view.gameObject.name]
      if page then page(view) end
    end
  end
  if hud.keyRoutine then routine.stop(hud.keyRoutine) end
  hud.keyRoutine = routine.start(keys)
  AppFacade.uiManager:OpenUIPanel("battle_hud", 1, 2, "Normal")
end

return hud
