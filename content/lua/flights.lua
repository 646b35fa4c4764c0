-- The flight demo of the demo map, beside the skill keys: each key plays a flight effect from the main player at
-- monster 103. 7 a Bezier shot arcs onto it, 8 a dragon of many objects coils out, 9 a fan of arrows flies out,
-- 0 meteors rain on it, F1 three souls circle the player, a homing soul flies to the monster and a cloud of particles
-- homes in on it, F2 a ring of blade afterimages whirls round the player, F5 a cone of streaks fills
-- the space ahead and the monster is thrown off the stage. The log tells where on the screen the shot is halfway,
-- where the blades show and where the arrows fly, for the window test.
local flights = {}

flights.targetId = 103
flights.keys = {
  { key = "Alpha7", plays = { "skill_bezier" } },
  { key = "Alpha8", plays = { "skill_heilongbo" } },
  { key = "Alpha9", plays = { "skill_arrows" } },
  { key = "Alpha0", plays = { "skill_meteor" }, atTarget = true },
  { key = "F1", plays = { "skill_souls", "skill_soul_homing", "skill_homing_particles" } },
  { key = "F2", plays = { "skill_blade_ring" } },
  { key = "F5", plays = { "skill_cone_copies" }, kill = true },
}
flights.durations = {
  skill_bezier = 3, skill_heilongbo = 3, skill_arrows = 2, skill_meteor = 4, skill_souls = 2.5, skill_soul_homing = 3,
  skill_blade_ring = 2, skill_homing_particles = 4, skill_cone_copies = 2.5,
}
flights.blade = { modelId = 3005, path = "item/3005/prefabs/3005.prefab" }

local function target(world)
  for _, actor in ipairs(world.actors) do
    if actor.id == flights.targetId then return actor.entity end
  end
end

local screenPoint = require("screen").point

local watches = {}

local function play(player, monster, name, atTarget)
  local owner = atTarget and monster or player
  owner:PlayEffect(name, { effect = name, path = name, duration = flights.durations[name],
    bezierPathInfo = { target = monster }, youhunInfo = { target = monster },
    pilihuixuanzhanInfo = { modelId = flights.blade.modelId, path = flights.blade.path, isAsync = true, weaponScale = 1.5 } })
  GameLog.Log("flights: " .. name .. " cast at monster " .. flights.targetId)
  local fx = owner:GetEffectByKey(name)
  if not fx then return end
  if name == "skill_bezier" then
    local ctrl = fx.gameObject:GetComponent("BezierPathCtrl")
    ctrl.action = function() GameLog.Log("flights: bezier arrived") end
    watches.bezier = { ctrl = ctrl, age = 0 }
  elseif name == "skill_homing_particles" then
    fx.gameObject:GetComponent("ParticleFly").targetTransform = monster.positionAgent
  elseif name == "skill_blade_ring" then
    watches.blades = { fx = fx }
  elseif name == "skill_arrows" then
    watches.arrows = { ctrl = fx.gameObject:GetComponent("MultipleArrowsCtrl"), origin = fx.position, age = 0 }
  end
end

-- The monster's death: its model is handed to the death template, which throws it off the stage.
local function throwOff(monster)
  if flights.thrown or not monster.modelView then return end
  flights.thrown = true
  monster:PlayEffect("monster_die", { effect = "monster_die", path = "monster_die", duration = 0 })
  local fx = monster:GetEffectByKey("monster_die")
  if not fx then return end
  fx:SetParent(nil, true)
  monster.modelView.transform:SetParent(fx, true)
  local ctrl = fx.gameObject:GetComponent("XueSeChengBaoMonsterDieCtrl")
  ctrl.action = function() GameLog.Log("flights: monster " .. flights.targetId .. " thrown off") end
  ctrl:SetFlyInfo()
end

local function tell()
  local dt = Time.deltaTime
  local b = watches.bezier
  if b then
    b.age = b.age + dt
    if b.age >= 1 and b.ctrl.paths then
      watches.bezier = nil
      local paths = b.ctrl.paths
      local mid = paths[math.floor(paths.Length / 2)]
      GameLog.Log("flights: bezier halfway at " .. screenPoint(mid) .. " flyer at " .. screenPoint(b.ctrl.flyEffect.position))
    end
  end
  local r = watches.blades
  if r then
    local shown = {}
    local t = r.fx
    for i = 0, t.childCount - 1 do
      local c = t:GetChild(i)
      if string.find(c.name, "point") and c.gameObject.activeSelf and c.childCount > 0 then shown[#shown + 1] = screenPoint(c.position) end
    end
    if #shown >= 4 then
      watches.blades = nil
      GameLog.Log("flights: blades at " .. table.concat(shown, ";"))
    end
  end
  local a = watches.arrows
  if a then
    a.age = a.age + dt
    if a.age >= 0.6 then
      watches.arrows = nil
      local at = {}
      for i = 0, a.ctrl.effectObjs.Count - 1 do
        local arrow = a.ctrl.effectObjs[i]
        if arrow.activeSelf then at[#at + 1] = screenPoint(arrow.transform.position) end
      end
      GameLog.Log("flights: arrows from " .. screenPoint(a.origin + Vector3(0, 1, 0)) .. " at " .. table.concat(at, ";"))
    end
  end
end

function flights.run(world)
  while true do
    for _, k in ipairs(flights.keys) do
      if Input.GetKeyDown(Key[k.key]) then
        local player, monster = world.actors[1] and world.actors[1].entity, target(world)
        if player and monster then
          for _, name in ipairs(k.plays) do play(player, monster, name, k.atTarget) end
          if k.kill then throwOff(monster) end
        end
      end
    end
    tell()
    coroutine.yield()
  end
end

function flights.enter(world)
  routine.start(function() flights.run(world) end)
end

return flights
