-- The small controls' sample page, opened with W on the login screen: buttons that take a hold, double and triple
-- taps, a button another one turns off, a reward greyed as claimed, a panel and a gauge that tween in, a strip that
-- reports its drags, lists that close up round hidden items, mesh labels that are told when their font's atlas is
-- rebuilt, renderers whose drawing order components set, a filled bar, a line between two points, pillars hidden in
-- turn, two pictures from one shared sprite slot and a banner that is unloaded with the page. Each step is logged.
local widgets = {}

widgets.page = "widgets_panel"
widgets.key = "W"
-- The title rolls through names of rare characters in large glyphs, six new ones a frame, until the label font's
-- atlas has had to grow for them; then it settles on the last name.
widgets.bigTitle = "龘靐齉爩麤鬱"
widgets.rollFrom = 0x9F00

local function log(text) GameLog.Log("widgets " .. text) end

local function find(view, path, type)
  local found = view.transform:Find(path)
  return found and found.gameObject:GetComponent(luanet.ctype(type))
end

local function setColor(graphic, r, g, b)
  graphic.color = Color(r, g, b, 1)
end

local function buttons(view)
  local hold = find(view, "Buttons/HoldButton", UIButton)
  if hold then
    hold.actionLongPress = function()
      setColor(hold.targetGraphic, 0.95, 0.75, 0.1)
      log("long press")
    end
  end
  local tap = find(view, "Buttons/TapButton", UIButton)
  if tap then
    local image = tap.targetGraphic
    tap.actionClick = function() setColor(image, 0.2, 0.5, 0.9); log("click") end
    tap.actionDoubleClick = function() setColor(image, 0.2, 0.8, 0.3); log("double click") end
    tap.actionMultiClick = function(count) setColor(image, 0.6, 0.2, 0.8); log("multi click " .. count) end
  end
  local buy = find(view, "Buttons/BuyButton", UIButton)
  local state = find(view, "Buttons/StateButton", UIButton)
  if buy and state then
    buy.actionClick = function() log("bought") end
    local on = true
    state.actionClick = function()
      on = not on
      buy:SetState(on)
      log("buy button " .. (on and "on" or "off"))
    end
  end
  local reward = find(view, "Buttons/Reward", GameObjectGrayState)
  if reward then
    reward:ProcessChange()
    reward:SetGray(true)
  end
end

local function strip(view)
  local scroll = find(view, "Strip", ScrollRectDrag)
  local status = find(view, "StripState", Text)
  if not scroll or not status then return end
  local moves = 0
  scroll.callBackOnBeginDrag = function()
    moves = 0
    status.text = "拖动中"
    log("drag began")
  end
  scroll.callBackOnDrag = function() moves = moves + 1 end
  scroll.callBackOnEndDrag = function()
    local x = scroll.content.anchoredPosition.X
    status.text = string.format("停在 %d", math.floor(x + 0.5))
    log(string.format("drag ended at %d after %d moves", math.floor(x + 0.5), moves))
  end
end

local function labels(view)
  local caption = find(view, "Caption", CSLabel)
  local big = find(view, "BigTitle", CSLabel)
  local watch = CSTempMgr.Instance
  if not caption or not big or not watch then return end
  widgets.rebuilt = false
  watch:RegFontRebuild(function()
    caption:ForceText(caption.text)
    big:ForceText(big.text)
    if not widgets.rebuilt then log("font rebuilt: caption refilled") end
    widgets.rebuilt = true
  end)
  routine.start(function()
    local code = widgets.rollFrom
    for _ = 1, 200 do
      if widgets.rebuilt then break end
      local name = {}
      for i = 1, 6 do name[i] = utf8.char(code - i) end
      code = code - 6
      big.text = table.concat(name)
      coroutine.yield()
    end
    big.text = widgets.bigTitle
    log("title settled")
  end)
end

local function renderers(view)
  local line = find(view, "LineStart", LineRenderer)
  local lineEnd = view.transform:Find("LineEnd")
  if line and lineEnd then
    -- widths are in world units: six canvas units at the page's scale
    local width = 6 * view.transform.lossyScale.X
    line.startWidth = width
    line.endWidth = width
    lineEnd.localPosition = Vector3(560, -130, 0)
  end
  local fill = find(view, "FillHolder/FillBar", CSSpriteRenderFill)
  if fill then fill.fillAmount = 0.25 end
  local collider = find(view, "Pillars", CameraCollider)
  local next = find(view, "NextPillar", UIButton)
  if collider and next then
    local pillars = view.transform:Find("Pillars")
    local at = 0
    local function hide(i)
      local pillar = pillars:GetChild(i)
      collider:RestoreRender(pillar)
      collider:HideRender(pillar, true)
      log("pillar hidden: " .. i)
    end
    hide(at)
    next.actionClick = function()
      at = (at + 1) % pillars.childCount
      hide(at)
    end
  end
end

local function pictures(view)
  local atlas = find(view, "Atlas", UIImageAtlas)
  local sprite = AppFacade.uiManager:LoadSprite(view, "Widgets", "badge")
  if atlas and sprite then
    atlas:AddSprite("badge", sprite)
    atlas:SetSprite("badge", find(view, "Atlas/AtlasA", RawImage))
    atlas:SetSprite("badge", find(view, "Atlas/AtlasB", RawImage))
  end
  local banner = find(view, "Banner", RawImage)
  widgets.banner = banner and banner.texture
  log("banner loaded: " .. tostring(widgets.banner ~= nil))
end

local page = {}

function page.onCreate(view)
  widgets.view = view
  tq.holdLogin = true
  AppFacade.uiManager:AdjustUIPanelDepth(view.gameObject.name)
  buttons(view)
  strip(view)
  labels(view)
  renderers(view)
  pictures(view)
end

function page.onShow(view)
  local slide = find(view, "Buttons", UIPositionTween)
  if slide then
    slide.onComplete = function() log("panel in") end
    slide:Play()
  end
  local gauge = find(view, "Gauge", UIScaleTween)
  if gauge then
    gauge.onComplete = function() log("gauge full") end
    gauge:Play()
  end
end

function page.onEscape(view)
  widgets.view = nil
  AppFacade.uiManager:CloseUIPanel(view, false)
  local banner = widgets.banner
  widgets.banner = nil
  -- the login screen waits for the check, which a change to the map would end
  routine.start(function()
    coroutine.yield(0.2)
    -- the page's object destroyer unloads its banner with it
    log("banner unloaded: " .. tostring(banner ~= nil and banner.IsDestroyed ~= false))
    tq.holdLogin = false
  end)
  return true
end

function widgets.register(ui)
  ui.addPage(widgets.page, page)
end

-- The key opens the page on the login screen, and closes it again.
function widgets.onSceneStart(name)
  widgets.inLogin = name == "login"
  if not widgets.inLogin then return end
  routine.start(function()
    while widgets.inLogin do
      coroutine.yield()
      if Input.GetKeyDown(Key[widgets.key]) then
        if widgets.view then page.onEscape(widgets.view) else AppFacade.uiManager:OpenUIPanel(widgets.page, 3, 1, "Normal") end
      end
    end
  end)
end

function widgets.onSceneLeave()
  widgets.inLogin = false
end

return widgets
