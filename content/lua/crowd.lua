-- The demo map's crowd: once the main player has walked round the wall, the crowd manager makes 200 baked-animation
-- monsters in rings about it. They rise out of the ground, run at the player, mill about, now and then one closes
-- in and attacks, and a tap on one hits it (skill 17: "hit1"), a second tap kills it and a third removes it.
local crowd = {}

crowd.MODEL = 35102
crowd.COUNT = 200
crowd.FIRST_ID = 50001
crowd.RINGS = { 5.5, 7, 8.5, 10 }

-- The model's tuning, in the integers the manager reads: distances and times in tenths, speeds as they are.
crowd.tuning = {
  warngDis = 40, fightDisMin = 22, fightDisMax = 28, nokSpeed = 3, forwardSpeed = 3, speed = 20,
  backTimeMin = 6, backTimeMax = 12, backSpeedMin = 1, backSpeedMax = 3, wmoveSpeedMin = 4, wmoveSpeedMax = 9,
  moveTimeMin = 10, moveTimeMax = 30, colliderRatio = 6, blockAngle = 90,
}

crowd.reportSeconds = 4
-- Monsters made a frame: each costs about a millisecond, so the crowd rises over a few frames instead of stalling one.
crowd.PER_FRAME = 10
crowd.made, crowd.attacks, crowd.destroyed = 0, 0, 0
crowd.taps = {}
crowd.listening = false

local function onCreated(data)
  crowd.made = crowd.made + 1
  if crowd.made == crowd.COUNT then GameLog.Log("crowd: " .. crowd.made .. " monsters made, the last " .. data.obj.name) end
end

local function onAttack(id)
  crowd.attacks = crowd.attacks + 1
  if crowd.attacks == 1 then GameLog.Log("crowd: monster " .. tostring(id) .. " attacks") end
end

local function onTapped(id)
  local taps = (crowd.taps[id] or 0) + 1
  crowd.taps[id] = taps
  GameLog.Log("crowd: monster " .. tostring(id) .. " tapped (" .. taps .. ")")
  if taps == 1 then
    Messager.BroadcastLuaTable(Messager.CROWD_HIT, { id = id, skillId = 17 })
  elseif taps == 2 then
    Messager.BroadcastLuaTable(Messager.CROWD_DIED, { id = id, skillId = 17 })
  else
    Messager.BroadcastLuaTable(Messager.CROWD_DESTROY, { id = id })
  end
end

local function onDestroyed(id)
  crowd.destroyed = crowd.destroyed + 1
end

-- The hub keeps the listeners for the whole run: the scripts add them once.
local function listen()
  if crowd.listening then return end
  crowd.listening = true
  Messager.AddLuaMowData(Messager.CROWD_CREATED, onCreated)
  Messager.AddMeshAnimator(Messager.CROWD_ATTACK, onAttack)
  Messager.AddMeshAnimator(Messager.CROWD_TAPPED, onTapped)
  Messager.AddMeshAnimator(Messager.MESH_ANIMATOR_DESTROYED, onDestroyed)
end

-- Makes the crowd about the player's position agent (x, z in scene units), each monster facing the player, a few
-- monsters a frame; leaving the map meanwhile stops the making.
function crowd.start(playerAgent, cx, cz)
  local manager = MeshAnimatorManager.Instance
  manager:Init()
  MeshAnimatorManager.Player = playerAgent
  listen()
  crowd.made, crowd.attacks, crowd.destroyed = 0, 0, 0
  crowd.taps = {}
  crowd.making = routine.start(function() crowd.make(cx, cz) end)
end

function crowd.make(cx, cz)
  local perRing = crowd.COUNT // #crowd.RINGS
  for i = 0, crowd.COUNT - 1 do
    if i > 0 and i % crowd.PER_FRAME == 0 then coroutine.yield() end
    local ring = crowd.RINGS[i // perRing + 1] or crowd.RINGS[#crowd.RINGS]
    local a = (i % perRing) / perRing * 2 * math.pi + (i // perRing) * 0.3
    local x, z = cx + math.sin(a) * ring, cz + math.cos(a) * ring
    local t = {
      id = crowd.FIRST_ID + i, modelId = crowd.MODEL,
      x = math.floor(x * 100), y = 0, z = math.floor(z * 100),
      w = math.deg(a) + 180,
    }
    for k, v in pairs(crowd.tuning) do t[k] = v end
    Messager.BroadcastLuaTable(Messager.CROWD_CREATE, t)
  end
  crowd.making = nil
  GameLog.Log("crowd: " .. crowd.COUNT .. " monsters asked for")
  coroutine.yield(crowd.reportSeconds)
  GameLog.Log("crowd: " .. (crowd.made - crowd.destroyed) .. " monsters on the map after " .. crowd.reportSeconds .. " s")
end

-- Leaving the map ends the crowd: the making stops and the manager destroys every crowd monster.
function crowd.stop()
  if crowd.making then routine.stop(crowd.making) end
  crowd.making = nil
  Messager.BroadcastLuaTable(Messager.LEAVE_MAP, {})
end

return crowd
