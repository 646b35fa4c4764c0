-- The sample game's entry: the boot runs this file, then its global main.
tq = tq or {}
tq.SceneAdapter = {}
tq.configs = { gameName = "示例游戏" }
tq.settings = { showCollider = false }

function tq.onMessageOld(name, body)
  GameLog.Log("lua received " .. name)
end

function tq.onMessageNew(name, pbody, size, cmdId)
  GameLog.Log("lua received payload " .. name .. " (" .. size .. " bytes)")
end

function tq.SceneAdapter.start(view)
  GameLog.Log("login scene started")
end

function tq.SceneAdapter.onDestroy(view)
  GameLog.Log("scene left")
end

local function reportLoading(cur, total)
  Facade.instance:LuaSendMessageCommand("SET_LOADING_PROGTESS", { curProgress = cur, totalProgress = total })
end

function main()
  GameLog.Log("main.lua main")
  -- The sample keeps every run's log: this run's file becomes the current one, the previous run's the last.
  Facade.instance:SendMessageCommand("enableLogUpload", true)
  AppFacade.instance:RegisterLuaCommand({ "APPLICATION_FOCUS", "APPLICATION_PAUSE" })
  reportLoading(1, 2)
  reportLoading(2, 2)
end
