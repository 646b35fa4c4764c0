-- The sample game's link to the dev game server: hello under RSA, the AES key from the server, then the world
-- frames, one echo, and a goodbye after which the server closes the connection.
local pb = require("pb")
local pbUnsafe = require("pb.unsafe")

local net = {}

local HELLO, KEY_EXCHANGE, READY, ECHO, BYE = 1, 2, 3, 5, 9
local decoders = {
  [KEY_EXCHANGE] = "sample.KeyExchange",
  [1001] = "sample.EnterWorld",
  [1002] = "sample.Notice",
  [1003] = "sample.Chat",
  [1004] = "sample.Status",
  [1005] = "sample.Echo",
}

local sequence = 0
local manager

local function send(code, typeName, message, encrypt)
  sequence = (sequence + 1) % 65536
  local packet = string.pack(">I2>i4", sequence, code) .. pb.encode(typeName, message)
  manager:SendPackedDataReliable(packet, encrypt)
end

function net.connect()
  local settings = PackageSettings.current
  if settings.gameServerPort == 0 then
    GameLog.Log("net: no game server configured")
    return
  end
  assert(pb.load(require("proto.sample_pb")))
  manager = FrameworkFacade.netManager
  -- A scene started on its own (the free walk) brings up no network manager.
  if not manager then
    GameLog.Log("net: no network manager in this scene; not connecting")
    return
  end
  -- host and port only: the address may carry a key or a token, which the log must not
  GameLog.Log("net: connecting to " .. settings.gameServerHost .. ":" .. settings.gameServerPort
    .. (settings.gameServerTcp and " over TCP" or " over reliable UDP"))
  manager:ConnectServer(settings.gameServerHost, settings.gameServerPort, settings.gameServerTcp)
end

function net.onEvent(name, body)
  if name == "NET_CONNECTED" then
    GameLog.Log("net: connected")
    send(HELLO, "sample.Hello", { client = "sample" }, true)
  elseif name == "NET_DISCONNECTED" then
    GameLog.Log("net: disconnected (" .. tostring(body) .. ")")
  end
end

function net.onPayload(pointer, size, code)
  local typeName = decoders[code]
  if not typeName then
    GameLog.Log("net: command " .. code .. " is not known to the sample")
    return
  end
  local message = pbUnsafe.decode(typeName, pointer, size)
  if code == KEY_EXCHANGE then
    manager:SetAesPriviteKey(message.key)
    GameLog.Log("net: AES key installed")
    send(READY, "sample.Ready", {}, true)
  elseif code == 1001 then
    GameLog.Log("net: frame 1001 enter " .. message.map .. " at " .. message.x .. "," .. message.y .. "," .. message.z)
  elseif code == 1002 then
    GameLog.Log("net: frame 1002 notice " .. message.text)
  elseif code == 1003 then
    GameLog.Log("net: frame 1003 chat " .. message.from .. ": " .. message.text)
  elseif code == 1004 then
    GameLog.Log("net: frame 1004 status hp " .. message.hp .. " mp " .. message.mp)
    send(ECHO, "sample.Echo", { text = "回声 echo" }, true)
  elseif code == 1005 then
    GameLog.Log("net: frame 1005 echo " .. message.text)
    send(BYE, "sample.Bye", {}, true)
  end
end

return net
