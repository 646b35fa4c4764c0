-- The sample game's pages: the layers the UI manager builds, the adapter its page views call, and the two pages of
-- the login scene. A page hides and shows by its scale; a closing page leaves the manager's lists here.
UIConst = UIConst or {}
UIConst.UI_LAYERS = { { "Bottom", 1, 100 }, { "Normal", 2, 200 }, { "Common", 3, 500 }, { "Top", 4, 1000 } }

local ui = {}
local pages = {}

local function nameOf(view)
  return view.gameObject.name
end

local function handler(view, hook)
  local page = pages[nameOf(view)]
  return page and page[hook]
end

tq = tq or {}
tq.UIAdapter = {}

function tq.UIAdapter.onCreate(view)
  GameLog.Log("ui page created: " .. nameOf(view))
  local h = handler(view, "onCreate")
  if h then h(view) end
end

function tq.UIAdapter.onShow(view)
  TransformEx.SetLocalScale(view.transform, 1)
  GameLog.Log("ui page shown: " .. nameOf(view))
  local h = handler(view, "onShow")
  if h then h(view) end
end

function tq.UIAdapter.onHide(view, destroy)
  TransformEx.SetLocalScale(view.transform, 0)
  GameLog.Log("ui page hidden: " .. nameOf(view))
end

function tq.UIAdapter.onDestroy(view, force)
  -- the object goes at the end of the frame; the page leaves the screen now
  TransformEx.SetLocalScale(view.transform, 0)
  GameLog.Log("ui page closed: " .. nameOf(view))
  AppFacade.uiManager:DestroyUIView(view)
end

function tq.UIAdapter.onEscape(view)
  local h = handler(view, "onEscape")
  return h ~= nil and h(view) == true
end

local function button(view, path)
  local found = view.transform:Find(path)
  return found and found.gameObject:GetComponent(luanet.ctype(UIButton))
end

pages.login_panel = {
  onCreate = function(view)
    AppFacade.uiManager:AdjustUIPanelDepth(nameOf(view))
    local notice = button(view, "Panel/NoticeButton")
    if notice then
      notice.actionClick = function()
        AppFacade.uiManager:OpenUIPanel("notice_panel", 3, 1, "Normal")
      end
    end
    local box = button(view, "Panel/BoxButton")
    if box then
      box.actionClick = function() ui.showSampleBox() end
    end
    for path, page in pairs({ ["Panel/TextButton"] = "text_demo", ["Panel/BagButton"] = "bag_panel", ["Panel/ChatButton"] = "chat_panel", ["Panel/ShopButton"] = "shop_panel", ["Panel/ScrollsButton"] = "picker_panel", ["Panel/RoleButton"] = "role_panel" }) do
      local b = button(view, path)
      if b then b.actionClick = function() AppFacade.uiManager:OpenUIPanel(page, 3, 1, "Normal") end end
    end
  end,
}

-- The sample managed box: two buttons, the right one counting down 5 seconds, the progress bar at half.
function ui.showSampleBox()
  local info = MessageBoxInfo.GetMessageInfo("提示", "五秒后自动确定", "取消", nil, "确定", nil, nil)
  info.autoDelayTimes = 5
  AppFacade.uiManager:ShowMessageBox(info, function(box)
    box:SetProgressBarInfo(0.5, "50%")
    GameLog.Log("ui box shown: " .. box.gameObject.name)
  end)
end

pages.notice_panel = {
  onCreate = function(view)
    AppFacade.uiManager:AdjustUIPanelDepth(nameOf(view))
  end,
  onEscape = function(view)
    AppFacade.uiManager:CloseUIPanel(view, false)
    return true
  end,
}

-- Pages of other sample files join the table here.
function ui.addPage(name, page)
  pages[name] = page
end

-- The login scene's first page; it opens through the queue on a later frame.
function ui.openLogin()
  AppFacade.uiManager:OpenUIPanel("login_panel", 1, 2, "Normal")
end

-- F12 writes a screenshot; the manager reports it with [folder, file name, reason].
function ui.onEvent(name, body)
  if name == "SCREEN_SHOOT_SUCCESS" then
    GameLog.Log("screenshot saved: " .. tostring(body[0]) .. "/" .. tostring(body[1]) .. " (" .. tostring(body[2]) .. ")")
  end
end

-- Pages belong to the scene that opened them: leaving the login scene closes its pages.
function ui.closeAll()
  AppFacade.uiManager:CloseAllUIPanel()
end

return ui
