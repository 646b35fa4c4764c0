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

function listdemo.register(ui)
  ui.addPage("bag_panel", bag)
end

return listdemo
