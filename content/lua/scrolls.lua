-- The scroll and small-widget sample pages, opened from the login page: a number picker, an annular wheel, a
-- looping carousel that centres on a card, a name field with a moving sky, and a paint board. A row of tabs at the
-- top of each page opens the others. Each page logs what it shows once it has settled.
local scrolls = {}

local function find(view, path, type)
  local found = view.transform:Find(path)
  return found and found.gameObject:GetComponent(luanet.ctype(type))
end

local function close(view)
  tq.holdLogin = false
  AppFacade.uiManager:CloseUIPanel(view, false)
  return true
end

local function withTabs(page)
  local create = page.onCreate
  page.onCreate = function(view)
    tq.holdLogin = true
    AppFacade.uiManager:AdjustUIPanelDepth(view.gameObject.name)
    for _, name in ipairs({ "picker_panel", "wheel_panel", "carousel_panel", "name_panel", "paint_panel" }) do
      local tab = find(view, "Tabs/" .. name, UIButton)
      if tab and name ~= view.gameObject.name then
        -- the tab's page takes this one's place over the login page, which stays hidden under it (and held)
        tab.actionClick = function()
          AppFacade.uiManager:CloseUIPanel(view, false)
          AppFacade.uiManager:OpenUIPanel(name, 3, 1, "Normal")
        end
      end
    end
    if create then create(view) end
  end
  page.onEscape = close
  return page
end

-- A picker of the days 1 to 31 in 10 items, at 15.
local picker = withTabs({
  onCreate = function(view)
    local select = find(view, "Window", UIScrollSelect)
    if not select then return end
    scrolls.picker = select
    select:SetRange(1, 31, 15, 1)
  end,
  onShow = function(view)
    routine.start(function()
      coroutine.yield(0.3)
      if scrolls.picker then GameLog.Log("picker ready: " .. scrolls.picker:GetCurrentValue()) end
    end)
  end,
})

-- Eight cells on a wheel, five to a page; the content rests on its second cell.
local wheel = withTabs({
  onCreate = function(view)
    scrolls.wheel = find(view, "Wheel", AnnularScroll)
  end,
  onShow = function(view)
    routine.start(function()
      coroutine.yield()
      local wheel = scrolls.wheel
      if not wheel then return end
      wheel:SetPositionDirectly(Vector2(0, 100))
      coroutine.yield(0.5)
      GameLog.Log("wheel ready: rest " .. wheel.endPos.Y .. ", parts " .. wheel.partCount)
    end)
  end,
})

-- Cards of three widths on an endless strip, flung to the right at show: cards come in at the start as the strip
-- runs out, and once it has slowed down it glides to the card nearest the centre line.
local carousel = withTabs({
  onCreate = function(view)
    local loop = find(view, "Carousel", UILoopHorizontalScroll)
    local centre = find(view, "Carousel", CenterOnChild)
    if not loop or not centre then return end
    loop:Init()
    centre.onCenterFinshed = function(card)
      local made, labels = 0, {}
      for i = 0, loop.content.childCount - 1 do
        local item = loop.content:GetChild(i)
        if string.find(item.name, "^Card") then made = made + 1 end
        local label = item:Find("Label")
        if item.gameObject.activeSelf and label then labels[#labels + 1] = label.gameObject:GetComponent(luanet.ctype(Text)).text end
      end
      GameLog.Log("carousel centred on " .. card.name .. ", cards made " .. made)
      GameLog.Log("carousel labels: " .. table.concat(labels, ","))
    end
    scrolls.loop, scrolls.centre = loop, centre
  end,
  onShow = function(view)
    routine.start(function()
      coroutine.yield(0.3)
      if not scrolls.centre then return end
      scrolls.loop.velocity = Vector2(3000, 0)
      scrolls.centre:OnEndDrag(nil)
    end)
  end,
})

-- A name field that refuses emoji, over a sky band that loops to the left.
local name = withTabs({
  onShow = function(view)
    local field = find(view, "NameField", UIInputField)
    if not field then return end
    field.actionSelect = function() GameLog.Log("name field focused") end
    routine.start(function()
      coroutine.yield()
      field.text = "勇者😀"
      field:Append("a")
      field:Append("😀")
      field:Append("✂b")
      GameLog.Log("name field: " .. field.text)
    end)
  end,
})

-- A paint board: a diagonal stroke from Lua, the finger paints too; the save button recolours, cuts out and saves.
local paint = withTabs({
  onCreate = function(view)
    local board = view.gameObject:GetComponent(luanet.ctype(PaintBoard))
    if not board then return end
    scrolls.board = board
    board.showPic = find(view, "Show", RawImage)
    board.brushSize = 12
    board.paintColor = Color32(255, 255, 255, 255)
    board.showColor = Color32(255, 140, 0, 255)
    board.actionRelease = function() GameLog.Log("paint stroke ended") end
    local save = find(view, "SaveButton", UIButton)
    if save then
      save.actionClick = function()
        board:SetShowPic()
        local path = board:GetPaintPicToPNG()
        GameLog.Log("paint saved: " .. tostring(path))
      end
    end
  end,
  onShow = function(view)
    routine.start(function()
      coroutine.yield()
      if not scrolls.board then return end
      scrolls.board:DrawLine(Vector2(150, 100), Vector2(450, 300))
      GameLog.Log("paint ready")
    end)
  end,
})

function scrolls.register(ui)
  ui.addPage("picker_panel", picker)
  ui.addPage("wheel_panel", wheel)
  ui.addPage("carousel_panel", carousel)
  ui.addPage("name_panel", name)
  ui.addPage("paint_panel", paint)
end

return scrolls
