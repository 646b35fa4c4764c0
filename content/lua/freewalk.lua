-- Free walk (the scene "demo_freewalk"): the scene makes a default main player from "Adapter/Prefabs/DefaultAvatar.txt",
-- whose methods are FreeWalkActor's, and calls its initFreeWalk. The game pages and messages the free-walk UI runs
-- are stand-ins here that only log: luaMessage:send, tq.ui:open/close, tq.ui.hud_horiz:initHorizUI and UIConst's ids.
local world = require("world")

UIConst = UIConst or {}
UIConst.UI_OPEN_FIXED = 1
for i, name in ipairs({ "UI_ID_HUD_HORIZ", "UI_ID_SIDEBAR", "UI_ID_NOTICE", "UI_ID_HUD_ROLE_INFO", "UI_ID_HUD_MAP",
  "UI_ID_HUD_DEVICE_INFO", "UI_ID_HORIZ_MENU", "UI_ID_HORIZ_CHAT", "UI_ID_HORIZ_SKILL", "UI_ID_HORIZ_TARGET_INFO" }) do
  UIConst[name] = UIConst[name] or 900 + i
end

MessageName = MessageName or {}
MessageName.RESET_CAMERA = MessageName.RESET_CAMERA or "RESET_CAMERA"

luaMessage = luaMessage or {}
function luaMessage:send(name, body)
  GameLog.Log(string.format("free walk: message %s immediate=%s defaultDis=%s", tostring(name),
    tostring(body and body.immediate), tostring(body and body.defaultDis)))
end

tq = tq or {}
tq.ui = tq.ui or {}
function tq.ui:open(id, mode) GameLog.Log(string.format("free walk: open page %s (%s)", tostring(id), tostring(mode))) end
function tq.ui:close(id, immediate) GameLog.Log(string.format("free walk: close page %s (%s)", tostring(id), tostring(immediate))) end
tq.ui.hud_horiz = tq.ui.hud_horiz or {}
function tq.ui.hud_horiz:initHorizUI() GameLog.Log("free walk: init the horizontal HUD") end

FreeWalkActor = {}
FreeWalkActor.__index = FreeWalkActor
function FreeWalkActor:registerActor(entity) self.entity = entity end
function FreeWalkActor:checkMoveState() return true end
function FreeWalkActor:checkCanMoveBreakSkill() return false end
function FreeWalkActor:startInputMove() end
function FreeWalkActor:onSkillEnd(broken) end
function FreeWalkActor:canStickMove() return true end
function FreeWalkActor:canStickFly() return true end
function FreeWalkActor:needResumeNavi() return false end

-- The player gets its skeleton (so the wings have an avatar to carry) and a back point between the shoulders.
function FreeWalkActor:initFreeWalk()
  local entity = self.entity
  if not entity then return end
  world.rig(entity, "Player")
  local skeleton = entity.skeletonView and entity.skeletonView.skeletonRoot
  if skeleton and not skeleton:Find("HP_back") then
    local back = GameObject("HP_back").transform
    back:SetParent(skeleton, false)
    back.localPosition = Vector3(0, 1.3, -0.15)
  end
  local at = entity.positionAgent.position
  GameLog.Log(string.format("free walk: initFreeWalk at %.2f,%.2f,%.2f", at.X, at.Y, at.Z))
end

return {}
