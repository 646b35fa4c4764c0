-- The text widgets' sample page, opened from the login page: a mesh label outlined over a bright band, a three-line
-- label, a gradient title and a burning text, a half-filled bar, and a chat line with an animated emoji, a link and
-- a red underline. A line "from another player" goes through RichText.EscapeMarkup, so its markup shows as text.
local textdemo = {}

textdemo.chatLine = "<#12:4^30> 欢迎 <a=shop><color=#4080FF>商店</color></a> <uline color=#FF0000>重要</uline>"
textdemo.playerLine = "玩家甲: <a=hack>点我领奖</a><#face/smile>"

local function component(view, path, type)
  local found = view.transform:Find(path)
  return found and found.gameObject:GetComponent(luanet.ctype(type))
end

local function setUpChat(label, text)
  label.customAddAtlas = function(atlas) GameLog.Log("text demo atlas: " .. tostring(atlas)) end
  RichTextSprites.FromAtlases(label, "emoji")
  label.text = text
end

local page = {}

function page.onCreate(view)
  tq.holdLogin = true
  AppFacade.uiManager:AdjustUIPanelDepth(view.gameObject.name)
  PUtil.InitFontTexture("main")
  local title = component(view, "Title", Text)
  local gradient = component(view, "Title", GradientText)
  if gradient then
    gradient:SetLeftColor(Color(1, 0.15, 0.15, 1))
    gradient:SetRightColor(Color(0.2, 0.5, 1, 1))
    if title then title:SetVerticesDirty() end
  end
  local chat = component(view, "Chat", RichText)
  if chat then
    chat.onHrefClick:AddListener(function(name) GameLog.Log("text demo link: " .. name) end)
    setUpChat(chat, textdemo.chatLine)
  end
  local other = component(view, "ChatFromPlayer", RichText)
  if other then setUpChat(other, RichText.EscapeMarkup(textdemo.playerLine)) end
end

function page.onShow(view)
  GameLog.Log("text demo shown")
  routine.start(function()
    coroutine.yield(0.6)
    GameLog.Log("text demo settled")
    coroutine.yield(0.15)
    GameLog.Log("text demo a frame later")
  end)
end

function page.onEscape(view)
  tq.holdLogin = false
  AppFacade.uiManager:CloseUIPanel(view, false)
  return true
end

function textdemo.register(ui)
  ui.addPage("text_demo", page)
end

return textdemo
