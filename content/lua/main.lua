-- The sample game's entry: the boot runs this file, then its global main.
tq = tq or {}
tq.SceneAdapter = {}
tq.configs = { gameName = "示例游戏" }
tq.settings = { showCollider = false, cameraAutoRotate = true }
local net = require("net")
local ui = require("ui")
tq.areas = require("areas")
local world = require("world")
-- its entity kinds join the map's table before the first entity is made
require("worldobjects")
local downloads = require("downloads")
require("textdemo").register(ui)
require("listdemo").register(ui)
require("scrolls").register(ui)
require("role").register(ui)
local widgets = require("widgets")
widgets.register(ui)

function tq.onMessageOld(name, body)
  MainThreadDeadDetector.OnMethod("onMessageOld " .. name)
  GameLog.Log("lua received " .. name)
  net.onEvent(name, body)
  ui.onEvent(name, body)
  downloads.onEvent(name, body)
  require("stage").onEvent(name, body)
  if name == "SOCKET_DATA" then
    -- the developers' console echoes what it was sent
    AppFacade.instance:GetManager("SocketManager"):SendString("echo: " .. tostring(body) .. "\r\n>")
  end
end

function tq.onMessageNew(name, pbody, size, cmdId)
  MainThreadDeadDetector.OnMethod("onMessageNew " .. name)
  GameLog.Log("lua received payload " .. name .. " (" .. size .. " bytes)")
  net.onPayload(pbody, size, cmdId)
end

function tq.SceneAdapter.start(view)
  local name = view.gameObject.scene.name
  GameLog.Log(name .. " scene started")
  if name == "login" then ui.openLogin() else ui.closeAll() end
  tq.areas.onSceneStart(view)
  world.onSceneStart(name)
  widgets.onSceneStart(name)
end

function tq.SceneAdapter.onDestroy(view)
  GameLog.Log("scene left")
  world.onSceneLeave(view.gameObject.scene.name)
  widgets.onSceneLeave()
end

local function reportLoading(cur, total)
  Facade.instance:LuaSendMessageCommand("SET_LOADING_PROGTESS", { curProgress = cur, totalProgress = total })
end

-- The local chat history keeps the last messages of each conversation; rows go in through the typed
-- operations, and a statement of our own takes its values through "?" placeholders (ExecuteSql(sql, args)),
-- so chat text is never part of a statement.
local CHAT_LIMIT = 100

local function openChatHistory()
  local db = SQliteManager()
  db:CreateTable(ChatRecord)
  local welcome = ChatRecord()
  welcome.mygbId = 1; welcome.gbId = 0; welcome.channelID = 0
  welcome.rolename = "系统"; welcome.text = "欢迎来到" .. tq.configs.gameName
  welcome.time = os.time()
  -- one welcome in the history, however many runs there were
  db:ExecuteSql("DELETE FROM ChatRecord WHERE mygbId = ? AND rolename = ? AND text = ?",
    { welcome.mygbId, welcome.rolename, welcome.text })
  db:Insert(welcome)
  db:CheckChatRecordLimit(1, 0, 0, CHAT_LIMIT)
  GameLog.Log("chat history: " .. db:FindRecordsByGbIdOrChannelID(1, 0, 0, CHAT_LIMIT).Count .. " records")
  return db
end

-- The developers' F8 (development builds): a 7-second busy loop the main-thread watchdog records as "demo.stall".
demo = demo or {}
function demo.stall()
  MainThreadDeadDetector.OnMethod("demo.stall")
  GameLog.Log("demo.stall: busy for 7 s")
  local started = os.clock()
  while os.clock() - started < 7 do end
  MainThreadDeadDetector.OnMethod("demo.idle")
end

-- The debug tool's console (development builds): print reaches the log, and F11 logs one message of each kind.
print = function(...)
  local parts = {}
  for i = 1, select("#", ...) do parts[i] = tostring((select(i, ...))) end
  GameLog.Log(table.concat(parts, "\t"))
end

function demo.console()
  GameLog.Log("demo.console: an info message")
  GameLog.LogWarning("demo.console: a warning")
  GameLog.LogWarning("demo.console: another warning")
  for _ = 1, 3 do GameLog.LogError("demo.console: the same error") end
  GameLog.LogError("demo.console: an error with a trace\nstack traceback:\n\tmain.lua: in function 'demo.console'")
end

function main()
  MainThreadDeadDetector.OnMethod("main")
  GameLog.Log("main.lua main")
  -- The sample keeps every run's log: this run's file becomes the current one, the previous run's the last.
  Facade.instance:SendMessageCommand("enableLogUpload", true)
  AppFacade.instance:RegisterLuaCommand({ "APPLICATION_FOCUS", "APPLICATION_PAUSE", "SOCKET_CONNECT", "SOCKET_DATA",
    "NET_CONNECTED", "NET_DISCONNECTED", "NET_SERVER_DATA", "SCREEN_SHOOT_SUCCESS" })
  AppFacade.instance:RegisterLuaCommand(downloads.messages)
  MainThreadDeadDetector.OnMethod("openChatHistory")
  tq.chatHistory = openChatHistory()
  reportLoading(1, 2)
  reportLoading(2, 2)
  MainThreadDeadDetector.OnMethod("downloads.start")
  downloads.start()
  MainThreadDeadDetector.OnMethod("net.connect")
  net.connect()
  require("profiling").start()
  MainThreadDeadDetector.OnMethod("main.done")
end
require("levels")
require("openworld")
require("freewalk")
