-- The skill-effect demo of the demo map: keys 1 to 6 play a skill effect from the main player at monster 103.
-- 1 a lightning bolt and 2 a bowed chain (with glows on both ends) join the two; 3 a volley rises and flies at the
-- monster, 4 a homing shot bursts on it, 5 a shot bounces along the ground towards it (past the caster's body, in
-- the camera's view), 6 a plain self-moving effect bursts where it stands when its time is up. The self-moving ones log "selfmove over" when they are done, and the log
-- tells where on the screen the bolt runs and the homing shot bursts, and when all six have run their time. The
-- flight effects (keys 7 to 0, F1, F2 and F5) are in "flights.lua".
local skills = {}

skills.targetId = 103
-- The names cast so far, and when the last effect cast runs out.
skills.cast, skills.castCount = {}, 0
skills.effects = {
  { key = "Alpha1", name = "lightning", path = "skill_lightning", duration = 3, line = "ZhangXinLei" },
  { key = "Alpha2", name = "chain", path = "skill_chain", duration = 3, line = "DeathMermaidCtrl", ends = "skill_chain_ends" },
  { key = "Alpha3", name = "volley", path = "skill_volley", duration = 4, move = "DubuyaoCtrl" },
  { key = "Alpha4", name = "akamosi", path = "skill_akamosi", duration = 2.5, move = "AKaMoSi" },
  { key = "Alpha5", name = "bounce", path = "skill_bounce", duration = 3.5, move = "WendiniCtrl", aim = true, midway = 0.8 },
  { key = "Alpha6", name = "selfmove", path = "skill_selfmove", duration = 1.5, move = "EffectSelfMoveBase" },
}

local function target(world)
  for _, actor in ipairs(world.actors) do
    if actor.id == skills.targetId then return actor.entity end
  end
end

local screenPoint = require("screen").point

local function play(player, monster, e)
  local key = "skill_" .. e.name
  player:PlayEffect(key, { effect = e.path, path = e.path, duration = e.duration, EffectSelfMoveBase = e.move ~= nil,
    EffectSelfMoveBaseTarget = monster, zhangxinleiInfo = { start = player, target = monster } })
  if e.ends then
    player:PlayEffect(key .. "_ends", { effect = e.ends, path = e.ends, duration = e.duration,
      zhangxinleiInfo = { start = player, target = monster } })
  end
  GameLog.Log("skills: " .. e.name .. " cast at monster " .. skills.targetId)
  if not skills.cast[e.name] then skills.cast[e.name], skills.castCount = true, skills.castCount + 1 end
  skills.lastEnds = math.max(skills.lastEnds or 0, Time.time + e.duration)
  local fx = player:GetEffectByKey(key)
  if not fx then return end
  if e.move then
    local move = fx.gameObject:GetComponent(e.move)
    move.overCallback = function() GameLog.Log("selfmove over") end
    -- A shot that travels along its own forward is turned to the target first, as the caster faces whom it hits.
    if e.aim and monster.positionAgent then
      local at = monster.positionAgent.position
      fx:LookAt(Vector3(at.X, fx.position.Y, at.Z), Vector3(0, 1, 0))
    end
    skills.watch = { name = e.name, move = move, told = false, midway = e.midway, cast = Time.time }
  elseif e.line then
    skills.line = { name = e.name, line = fx.gameObject:GetComponent(e.line), frames = 2 }
  end
end

-- Where the bolt runs and where a burst shows, told once each, a frame after they are on the screen.
local function tell()
  local l = skills.line
  if l then
    l.frames = l.frames - 1
    if l.frames <= 0 then
      skills.line = nil
      local line = l.line
      if line.start and line.target then
        local lift = Vector3(0, line.yOffset, 0)
        GameLog.Log("skills: " .. l.name .. " runs from " .. screenPoint(line.start:TransformPoint(lift)) ..
          " to " .. screenPoint(line.target:TransformPoint(lift)))
      end
    end
  end
  local w = skills.watch
  if w and w.midway and Time.time - w.cast >= w.midway then
    w.midway = nil
    local visual = w.move.effectTra
    GameLog.Log("skills: " .. w.name .. " midway at " .. screenPoint(visual.position) ..
      (visual.gameObject.activeInHierarchy and ", shown" or ", hidden"))
  end
  if w and not w.told and w.move.bombObj and w.move.bombObj.activeSelf then
    w.told = true
    GameLog.Log("skills: " .. w.name .. " bursts at " .. screenPoint(w.move.bombObj.transform.position))
  end
  -- Told once every key's effect has been cast and the last one's time is up (with a second to spare): each
  -- self-moving shot has ended by then.
  if skills.lastEnds and skills.castCount == #skills.effects and Time.time > skills.lastEnds + 1 then
    skills.lastEnds = nil
    GameLog.Log("skills: every effect cast has run its time")
  end
end

function skills.keys(world)
  while true do
    for _, e in ipairs(skills.effects) do
      if Input.GetKeyDown(Key[e.key]) then
        local player, monster = world.actors[1] and world.actors[1].entity, target(world)
        if player and monster then play(player, monster, e) end
      end
    end
    tell()
    coroutine.yield()
  end
end

function skills.enter(world)
  routine.start(function() skills.keys(world) end)
  require("flights").enter(world)
end

return skills
