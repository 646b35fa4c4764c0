-- The demo map's pond, the acting monster, a labelled chest and the character display page:
--   a school of 8 fish swims beside the walk, drawn to its green food and away from its purple enemy; its tuning is
--   "tq.ClientAnimalsManager.getFishConfig" below (fishNum 8, maxSpeed 2); a storm of lasting, jittering bolts (the
--   lightning template) hangs beside it, and the log names both boxes on the screen;
--   monster 102 goes through its states "idle_p", "special" and "jump", whose state events the log tells;
--   a boat rocks at half speed and a buoy at double speed below the fish; a chest lies on the ground with a drop
--   label over it and a gem turning above it;
--   Keypad8 opens and closes the display page: a labelled figure stands before the camera, a drag on the page's right
--   side turns it, the wheel zooms the camera,
--   and + and − step the count between 1 and 20.
local showroom = {}

showroom.displayKey = "Keypad8"
showroom.schoolAt = { -6, 4.5, 12 }
showroom.schoolPrefab = "level/pond/fish_school.prefab"
showroom.stormPrefab = "effect/prefabs/fx_lightning.prefab"
showroom.stormAt = { -6.5, 0.2, 9 }
showroom.avatarPrefab = "level/pond/display_avatar.prefab"
showroom.dropLabel = "GUI/prefabs/toplogo_drop.prefab"
showroom.figureLabel = "GUI/prefabs/toplogo_cutscene.prefab"
showroom.chestAt = { 2, 0.25, 5 }
showroom.actingMonster = 102
showroom.acts = { { at = 5, trigger = "idlePose" }, { at = 10, trigger = "specialAct" }, { at = 13, trigger = "jump" } }
showroom.zoomPerNotch = 20

-- The school's tuning by fish type; the pull terms are divided by maxSpeed × 7, hence the large weights.
showroom.fish = {
  [1] = {
    fishNum = 8, scale = 1.6, range = 1.5, maxSpeed = 2, maxTurnSpeed = 4, maxAcceleration = 3,
    escapeDis = 2.5, escapeWeight = 16, predationDis = 6, predationWeight = 1.5, keepCreaterWeight = 10,
    findFriendDis = 2.5, toFriendsCenterWeight = 1, keepFriendDis = 1.3, keepFriendDisWeight = 12,
    randWeight = 8, minCD = 0.02, maxCD = 0.1,
  },
}

tq = tq or {}
tq.ClientAnimalsManager = tq.ClientAnimalsManager or {}
function tq.ClientAnimalsManager.getFishConfig(kind)
  return showroom.fish[kind]
end

local function log(text) GameLog.Log("showroom: " .. text) end

local function vec(p) return Vector3(p[1], p[2], p[3]) end

-- A box round the point as pixels from the top-left of the screen.
local function screenBox(camera, center, ex, ey, ez, lift)
  local x0, y0, x1, y1 = math.huge, math.huge, -math.huge, -math.huge
  for _, dx in ipairs({ -ex, ex }) do
    for _, dy in ipairs({ lift - ey, lift + ey }) do
      for _, dz in ipairs({ -ez, ez }) do
        local s = camera:WorldToScreenPoint(Vector3(center.X + dx, center.Y + dy, center.Z + dz))
        local y = Screen.height - s.Y
        x0, x1 = math.min(x0, s.X), math.max(x1, s.X)
        y0, y1 = math.min(y0, y), math.max(y1, y)
      end
    end
  end
  return x0, y0, x1, y1
end

local function pond()
  local school = ResourceManager.Instantiate(showroom.schoolPrefab, nil, false, -1)
  if not school then
    GameLog.LogError("showroom: no fish school " .. showroom.schoolPrefab)
    return
  end
  school.transform.position = vec(showroom.schoolAt)
  showroom.schoolObject = school
  -- The storm keeps its flash (no cool-down) and every bolt shows in it.
  local storm = ResourceManager.Instantiate(showroom.stormPrefab, nil, false, -1)
  if storm then
    storm.transform.position = vec(showroom.stormAt)
    storm:GetComponent(luanet.ctype(Effect_Lightning_a)).CDTime = 0
    for i = 0, 2 do
      local bolt = storm.transform:Find("Bolts/Bolt" .. i)
      if bolt then bolt.gameObject:GetComponent(luanet.ctype(Effect_Lightning_b)).prob = 1 end
    end
    showroom.storm = storm
  end
  coroutine.yield(3)
  local yuqun = school:GetComponent(luanet.ctype(YuQun))
  local count = yuqun and yuqun.yuqun and yuqun.yuqun.Count or 0
  local camera = Camera.main
  if camera then
    local x0, y0, x1, y1 = screenBox(camera, school.transform.position, 2.5, 1.4, 2.5, 0)
    log(string.format("%d fish on screen in %.0f,%.0f,%.0f,%.0f", count, x0, y0, x1, y1))
    if storm then
      x0, y0, x1, y1 = screenBox(camera, storm.transform.position, 1, 1.7, 0.2, 1.8)
      log(string.format("storm on screen in %.0f,%.0f,%.0f,%.0f", x0, y0, x1, y1))
    end
  end
  log("fish shot 1")
  coroutine.yield(0.2)
  log("fish shot 2")
end

-- ---- the acting monster ----

local function actor(world, id)
  for _, a in ipairs(world.actors) do
    if a.id == id then return a end
  end
end

local function teach(a)
  function a:enterState(name, pro, length) log(string.format("monster %d enters %s (%.2f, %.2f s)", self.id, name, pro, length)) end
  function a:exitState(name) log(string.format("monster %d leaves %s", self.id, name)) end
  function a:onJumpStart() log("monster " .. self.id .. " jumps") end
  function a:onJumpLand() log("monster " .. self.id .. " lands") end
end

local function act(world)
  local a = actor(world, showroom.actingMonster)
  if not a then return end
  teach(a)
  local clock = 0
  for _, step in ipairs(showroom.acts) do
    coroutine.yield(step.at - clock)
    clock = step.at
    if a.entity then
      a.entity:SetAnimatorTrigger(step.trigger, true)
      log("monster " .. a.id .. " is asked to " .. step.trigger)
    end
  end
end

-- ---- the labelled chest ----

local function chest()
  local box = GameObject("chest")
  box.transform.position = vec(showroom.chestAt)
  box.transform.localScale = Vector3(0.6, 0.5, 0.4)
  box:AddComponent("MeshFilter").sharedMesh = BuiltInMesh.Cube
  local material = Material(BuiltInShaders.UnlitName, "chest")
  material:SetColor("_Color", Color(0.85, 0.65, 0.2, 1))
  box:AddComponent("MeshRenderer").sharedMaterial = material
  -- A gem turns over the chest once every 5 s on the physics steps.
  local gem = GameObject("chest gem")
  gem:SetActive(false)
  gem.transform.position = vec(showroom.chestAt) + Vector3(0, 0.5, 0)
  gem.transform.localScale = Vector3(0.15, 0.3, 0.05)
  gem:AddComponent("MeshFilter").sharedMesh = BuiltInMesh.Cube
  gem:AddComponent("MeshRenderer").sharedMaterial = material
  gem:AddComponent("RotationTest")
  gem:SetActive(true)
  local template = AppFacade.resManager:LoadAsset(showroom.dropLabel)
  if not template.asset then return end
  local go = template.asset:Instantiate(AppFacade.uiManager.ui3DRoot.transform, false)
  go.name = "toplogo chest"
  go.transform:Find("Scaler/Name").gameObject:GetComponent(luanet.ctype(CSLabel)).text = "宝箱"
  local label = go:GetComponent(luanet.ctype(DropItemTopLogo))
  label:Init(nil, false)
  label:SetLuaProperty({ trans = box.transform, topLogoOffset = 0.8, gbId = "chest" })
  showroom.chest = { box = box, label = label, request = template }
  log("the chest shows its drop label")
end

-- ---- the character display page ----

local display = {}

local function find(view, path, type)
  local found = view.transform:Find(path)
  return found and found.gameObject:GetComponent(luanet.ctype(type))
end

local function showFov(view)
  local fov = find(view, "Panel/Fov", Text)
  local camera = Camera.main
  if fov and camera then fov.text = string.format("视角 %.1f", camera.fieldOfView) end
end

function display.onCreate(view)
  AppFacade.uiManager:AdjustUIPanelDepth(view.gameObject.name)
  local count = find(view, "Panel/Count", UIItemSplitField)
  if count then count.text = "1" end
  local function step(path, how)
    local b = find(view, path, UIButton)
    if b and count then
      b.actionClick = function()
        how(count)
        log("display count " .. count.text)
      end
    end
  end
  step("Panel/AddButton", function(c) c:Add() end)
  step("Panel/MinusButton", function(c) c:Minus() end)
  display.view = view
end

function display.onShow(view)
  local camera = Camera.main
  local controller = view.gameObject:GetComponent(luanet.ctype(DisplayController))
  if not display.avatar and camera then
    display.avatar = ResourceManager.Instantiate(showroom.avatarPrefab, nil, false, -1)
    if display.avatar then
      local eye = camera.transform
      local spot = eye.position + eye.forward * 4 + eye.right * 0.9
      display.avatar.transform.position = Vector3(spot.X, spot.Y - 0.8, spot.Z)
      controller:AddAvatarTransform({ index = 0, transform = display.avatar.transform })
      controller:SetAvatarIndex(0)
      -- The figure wears an actor's head label, placed like a cutscene actor's.
      local template = AppFacade.resManager:LoadAsset(showroom.figureLabel)
      if template.asset then
        local go = template.asset:Instantiate(AppFacade.uiManager.ui3DRoot.transform, false)
        go.transform:Find("Scaler/Name").gameObject:GetComponent(luanet.ctype(CSLabel)).text = "展示角色"
        local label = go:GetComponent(luanet.ctype(CutsceneTopLogo))
        label:Init(nil, false)
        label:SetLuaProperty({ trans = display.avatar.transform, topLogoOffset = 1.7 })
        display.label = go
      end
      showroom.figureRequest = template
    end
  end
  showFov(view)
  log("display page open")
end

function display.onEscape(view)
  showroom.closeDisplay()
  return true
end

function showroom.closeDisplay()
  if not display.view then return end
  AppFacade.uiManager:CloseUIPanel(display.view, false)
  if display.avatar then EngineObject.Destroy(display.avatar) end
  if display.label then EngineObject.Destroy(display.label) end
  display.view, display.avatar, display.label = nil, nil, nil
  log("display page closed")
end

local function overDragArea(view, mouse)
  local area = view.transform:Find("DragArea")
  local rect = area and area.gameObject:GetComponent(luanet.ctype(RectTransform))
  return rect and AppFacade.uiManager:CheckScreenPointInRectangle(rect, mouse)
end

-- While the page is open its drag area turns the figure and the wheel zooms: the input manager leaves presses and
-- wheels over a control to the UI, so the page raises the avatar gestures itself.
local function gestures()
  local last, dragging
  while true do
    coroutine.yield()
    if Input.GetKeyDown(Key[showroom.displayKey]) then
      if display.view then showroom.closeDisplay()
      else AppFacade.uiManager:OpenUIPanel("display_panel", 3, 1, "Normal") end
    end
    local view = display.view
    if view then
      local mouse = Input.mousePosition
      local input = FrameworkFacade.inputManager
      if Input.GetMouseButtonDown(0) and overDragArea(view, mouse) then dragging, last = true, mouse end
      if dragging and Input.GetMouseButton(0) then
        if mouse.X ~= last.X or mouse.Y ~= last.Y then input:InGameAvaterDrag(mouse.X - last.X, mouse.Y - last.Y) end
        last = mouse
      elseif dragging then
        dragging = false
        log(string.format("display figure turned to %.0f", display.avatar and display.avatar.transform.eulerAngles.Y or 0))
      end
      local wheel = Input.scrollDelta.Y
      if wheel ~= 0 and overDragArea(view, mouse) then
        input:InGameCameraZoom(-wheel * showroom.zoomPerNotch)
        showFov(view)
        log(string.format("display camera field of view %.1f", Camera.main and Camera.main.fieldOfView or 0))
      end
    end
  end
end

-- Leaving the map: the page and its figure close, and the chest's label, under the UI root, goes too.
function showroom.leave()
  showroom.closeDisplay()
  if showroom.chest and showroom.chest.label.gameObject then EngineObject.Destroy(showroom.chest.label.gameObject) end
  showroom.chest, showroom.schoolObject, showroom.storm = nil, nil, nil
end

function showroom.enter(world)
  require("ui").addPage("display_panel", display)
  routine.start(pond)
  routine.start(function() act(world) end)
  chest()
  routine.start(gestures)
end

return showroom
