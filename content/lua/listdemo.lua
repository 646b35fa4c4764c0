-- The virtual lists' sample page, opened from the login page: a bag of 100 items shown by 12 recycled cells, three a
-- line, with a button that jumps to item 40. Each cell shows its item's number; the log names the items the cells got.
local listdemo = {}

listdemo.items = 100

local function find(view, path, type)
  local found = view.transform:Find(path)
  return found and found.gameObject:GetComponent(luanet.ctype(type))
end

local bag = {}

function bag.onCreate(view)
  tq.holdLogin = true
  AppFacade.uiManager:AdjustUIPanelDepth(view.gameObject.name)
  local grid = find(view, "Scroll/Content", GridAndLoop)
  if not grid then return end
  grid.onInitializeItem = function(item, wrapIndex, realIndex)
    local num = item.transform:Find("Num")
    if num then num.gameObject:GetComponent(luanet.ctype(Text)).text = tostring(realIndex) end
  end
  grid:SetMinMaxIndex(0, listdemo.items)
  grid:RePosition()
  grid:RefreshChildData()
  -- the line at the view's top edge, logged when a drag or the wheel brings another one there
  local content = view.transform:Find("Scroll/Content").gameObject:GetComponent(luanet.ctype(RectTransform))
  local shownLine = 0
  grid.mScroll.onValueChanged:AddListener(function()
    local line = math.floor(content.anchoredPosition.Y / grid.cell_y + 0.5)
    if line ~= shownLine then
      shownLine = line
      GameLog.Log("bag line: " .. line)
    end
  end)
  local jump = find(view, "JumpButton", UIButton)
  if jump then
    jump.actionClick = function()
      local content = view.transform:Find("Scroll/Content")
      local line = math.floor(40 / grid.ConstraintCount)
      content.gameObject:GetComponent(luanet.ctype(RectTransform)).anchoredPosition = Vector2(0, line * grid.cell_y)
      grid:WrapChildPosWithRealIndex(40)
      local shown = {}
      for i = 0, grid.cells.Count - 1 do
        local cell = grid.cells[i]
        if cell.localScale.X > 0 then shown[#shown + 1] = grid:getRealIndex(cell.localPosition) end
      end
      table.sort(shown)
      GameLog.Log("bag jumped: " .. table.concat(shown, ","))
    end
  end
end

function bag.onShow(view)
  GameLog.Log("bag shown")
end

function bag.onEscape(view)
  tq.holdLogin = false
  AppFacade.uiManager:CloseUIPanel(view, false)
  return true
end

-- The chat page: 200 rows of one, two or three lines in a variable-size list, opened at its last row; N adds a row.
local chat = { rows = 200 }

local function rowText(index)
  local lines = index % 3 + 1
  local text = "<#12:4^26> 第" .. index .. "条 消息"
  for line = 2, lines do text = text .. "\n第" .. line .. "行 " .. RichText.EscapeMarkup("<玩家的话>") end
  return text, lines
end

function chat.onCreate(view)
  tq.holdLogin = true
  AppFacade.uiManager:AdjustUIPanelDepth(view.gameObject.name)
  local list = find(view, "Scroll/Content", GridAndLoopAdapt)
  if not list then return end
  chat.list = list
  list:SetWrapLimit(0, chat.rows)
  list.onUpdateItem = function(item, realIndex)
    item:SetActive(true)
    local text, lines = rowText(realIndex)
    local label = item.transform:Find("Text").gameObject:GetComponent(luanet.ctype(RichText))
    RichTextSprites.FromAtlases(label, "emoji")
    label.text = text
    item:GetComponent(luanet.ctype(Image)).color = realIndex == chat.rows - 1 and Color(0.95, 0.75, 0.2, 1) or Color(0.2, 0.22, 0.3, 1)
    item:GetComponent(luanet.ctype(RectTransform)).sizeDelta = Vector2(680, lines * 34 + 10)
  end
end

-- The last rows go to the top, the rows above them are filled in, and the restrictor brings the last row's bottom
-- to the view's bottom at once (a list longer than the view meets the view with its trail); rows above fill in again.
local function toBottom()
  local list = chat.list
  list:LocationToRealIndexOnTop(math.max(0, chat.rows - 3))
  list:CheckWrapContent()
  list.restrictor:RestrictScrollQuickly()
  list:CheckWrapContent()
  list:SetContentToCurTrail()
end

function chat.onShow(view)
  routine.start(function()
    coroutine.yield()
    coroutine.yield()
    if not chat.list then return end
    toBottom()
    coroutine.yield(0.3)
    GameLog.Log("chat at bottom: " .. tostring(chat.list:CheckScrollInTrail()) .. ", top row " .. chat.list.topRealIndex)
    chat.open = true
    while chat.open do
      coroutine.yield()
      if Input.GetKeyDown(Key.N) then
        chat.rows = chat.rows + 1
        chat.list:SetWrapLimit(0, chat.rows)
        chat.list:RefreshChildData()
        toBottom()
        GameLog.Log("chat row added: " .. chat.rows)
      end
    end
  end)
end

function chat.onEscape(view)
  chat.open = false
  tq.holdLogin = false
  AppFacade.uiManager:CloseUIPanel(view, false)
  return true
end

-- The shop page: 60 goods in a grid that makes its own cells (a line per frame) and a carousel strip whose centre
-- item is lit and whose sides fade.
local shop = {}

function shop.onCreate(view)
  tq.holdLogin = true
  AppFacade.uiManager:AdjustUIPanelDepth(view.gameObject.name)
  local grid = find(view, "Grid/Content", GridAndLoopDynamic)
  if grid then
    grid.onInitializeItem = function(item, wrapIndex, realIndex)
      local num = item.transform:Find("Num")
      if num then num.gameObject:GetComponent(luanet.ctype(Text)).text = "No." .. (realIndex + 1) end
    end
    grid:SetMinMaxIndex(0, 60)
  end
  shop.effect = find(view, "Strip/Content", ScrollRectEffect)
end

function shop.onShow(view)
  routine.start(function()
    coroutine.yield(0.3)
    if shop.effect then shop.effect:Adjust() end
    coroutine.yield(0.2)
    GameLog.Log("shop shown")
  end)
end

function shop.onEscape(view)
  tq.holdLogin = false
  AppFacade.uiManager:CloseUIPanel(view, false)
  return true
end

function listdemo.register(ui)
  ui.addPage("bag_panel", bag)
  ui.addPage("chat_panel", chat)
  ui.addPage("shop_panel", shop)
end

return listdemo
