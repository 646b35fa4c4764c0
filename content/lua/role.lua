-- The role page: the main player's figure standing on a water point, seen by a model camera of its own. The camera
-- draws into its own texture with a soft glow (UIBloom), the water under the figure mirrors it (UIInverted), and the
-- page shows the picture in a raw image. The login page's "角色" button opens it as a page of its own (smoothed by
-- the bloom's interface TAA); keypad 6 in the demo map opens it as the secondary panel of the reflection, in a
-- centred viewport 0.6 of the screen wide, whose picture comes through the reflection's background. Keypad 6 or
-- Escape closes it again.
local role = {}

role.page = "role_panel"
role.stageTemplate = "GUI/prefabs/role_stage.prefab"
role.key = "Keypad6"
role.secondWidth = 0.6

local open = nil -- { view, stage, second }
local asSecond = false
local request = nil

local function log(text) GameLog.Log("role page: " .. text) end

local function component(t, path, type)
  local found = t:Find(path)
  return found and found.gameObject:GetComponent(luanet.ctype(type))
end

local function close(view)
  if open and open.stage then EngineObject.Destroy(open.stage) end
  open = nil
  tq.holdLogin = false
  UIInverted.isSecondPanel = false
  AppFacade.uiManager:CloseUIPanel(view, false)
  log("closed")
end

local page = {}

function page.onCreate(view)
  AppFacade.uiManager:AdjustUIPanelDepth(role.page)
  if view.gameObject.scene.name == "login" then tq.holdLogin = true end
  if not request then request = AppFacade.resManager:LoadAsset(role.stageTemplate) end
  local stage = request.asset and request.asset:Instantiate()
  if not stage then
    log("no stage " .. role.stageTemplate)
    return
  end
  open = { view = view, stage = stage, second = asSecond }
  local inverted = component(stage.transform, "water", UIInverted)
  -- Before the bloom starts up: a secondary panel's bloom adds no TAA and hands its picture to the reflection.
  inverted:SetBackGround(asSecond and role.secondWidth or 1, 1)
  local bloom = component(stage.transform, "model camera", UIBloom)
  bloom.display = component(view.transform, "Panel/Model", RawImage)
  local button = component(view.transform, "Panel/CloseButton", UIButton)
  if button then button.actionClick = function() close(view) end end
  log(string.format("opened %s (second panel %s)", asSecond and "as the reflection's secondary panel" or "on its own", tostring(UIInverted.isSecondPanel)))
end

function page.onShow(view)
  routine.start(function()
    coroutine.yield(0.5)
    if open and open.view == view then
      local bloom = component(open.stage.transform, "model camera", UIBloom)
      local shown = bloom and bloom.output
      log(string.format("showing %s %dx%d, background %s", shown and shown.name or "nothing", shown and shown.width or 0,
        shown and shown.height or 0, UIInverted.bg and UIInverted.bg.name or "none"))
    end
  end)
end

function page.onEscape(view)
  close(view)
  return true
end

function role.register(ui)
  ui.addPage(role.page, page)
end

local function toggle()
  if open and open.view then return close(open.view) end
  asSecond = true
  AppFacade.uiManager:OpenUIPanel(role.page, 3, 1, "Normal")
end

local function keys(player)
  while player.gameObject do
    coroutine.yield()
    if Input.GetKeyDown(Key[role.key]) then toggle() end
  end
  asSecond = false
end

function role.enter(world)
  local player = world.actors[1] and world.actors[1].entity
  if player then routine.start(function() keys(player) end) end
end

return role
