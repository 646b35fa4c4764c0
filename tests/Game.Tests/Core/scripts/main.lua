-- The scripts of the Lua host tests: registers message names, records what reaches Lua.
tq = tq or {}
tq.SceneAdapter = {}
received = {}
payloads = {}
mainRuns = mainRuns or 0

function tq.onMessageOld(name, body)
  received[#received + 1] = name .. ":" .. tostring(body)
end

function tq.onMessageNew(name, pbody, size, cmdId)
  local pbu = require "pb.unsafe"
  payloads[#payloads + 1] = name .. ":" .. cmdId .. ":" .. pbu.decode("Probe", pbody, size).text
end

function tq.SceneAdapter.start(view) sceneStarts = (sceneStarts or 0) + 1 end
function tq.SceneAdapter.onDestroy(view) sceneEnds = (sceneEnds or 0) + 1 end

function answer() return 42 end
function add(a, b) return a + b end
function tq.fail() error("lua handler broke") end

function main()
  mainRuns = mainRuns + 1
  AppFacade.instance:RegisterLuaCommand({ "TO_LUA", "FROM_LUA", "NET_SERVER_DATA", "BROKEN" })
  Facade.instance:SendMessageCommand("PROBE_DURING_MAIN")
  Facade.instance:SendMessageCommand("TO_LUA", "during main")
end
