-- Skills' warnings in the demo map. LeftAlt makes monster 103 wind up a skill aimed at the main player: the warning
-- areas lie on the ground (a red disc of radius 1.2 on the ground behind the player's start, and under the player a
-- box 3 long and 1.2 wide reaching ahead from its feet and a yellow fan of radius 2.5 and 100 degrees behind it) while the monster's
-- controller plays its wind-up; the warned player stops where it stands (the map's walk ends there). A
-- skill-animation observer on that controller shakes the camera (by a heavy landing clip on the map's shake helper,
-- which moves the rig's camera once that draws) when the animation is back at rest. LeftAlt again takes the areas
-- away. Each step is told in the log.
local warn = {}

warn.key = "LeftAlt"
warn.caster = 103
-- the wind-up: a state of the first layer of the monster's controller, which goes back to "idle" when it has played
warn.windUp = "special"
-- the skill's landing shakes the camera by its own clip, heavier than the map's (the camera dips 0.35 m or more
-- while it sways, from 0.1 s to 0.6 s); how far the camera moves before that is told
warn.shakeClip = "adapter/ani/camerashake/skill_land.anim"
warn.shakeTell = 0.3

-- Shapes of the skill-area geometry: 1 disc (radius), 2 box (length, width), 3 fan (radius, degrees).
warn.areas = {
  { name = "disc", type = 1, arg1 = 1.2, at = { 0, 0, -3.2 }, color = Color(1, 0.1, 0.1, 0.6) },
  { name = "box", type = 2, arg1 = 3, arg2 = 1.2, parented = true },
  { name = "fan", type = 3, arg1 = 2.5, arg2 = 100, parented = true, behind = true, color = Color(1, 0.9, 0.1, 0.6) },
}

local function log(text) GameLog.Log("skill warnings: " .. text) end

local function lay(player)
  local agent = player.positionAgent
  warn.made = {}
  for _, a in ipairs(warn.areas) do
    local args = { type = a.type, arg1 = a.arg1, arg2 = a.arg2 or 0, color = a.color }
    if a.parented then
      args.parent = agent
    else
      args.position = Vector3(a.at[1], a.at[2], a.at[3])
    end
    local area = SkillUtility.GetAreaGameObject(args)
    if area then
      -- The fan opens ahead of its parent; this one is turned to open behind the player.
      if a.behind then area.transform.localRotation = Rotations.Euler(0, 180 - a.arg2 / 2, 0) end
      warn.made[#warn.made + 1] = area
      local p = area.transform.position
      log(string.format("%s at %.2f,%.2f,%.2f, %.1f wide", a.name, p.X, p.Y, p.Z, area.transform.lossyScale.X))
    else
      GameLog.LogError("skill warnings: no " .. a.name .. " area")
    end
  end
  log(#warn.made .. " areas on the ground")
end

local function animatorOf(t)
  local a = t.gameObject:GetComponent("Animator")
  if a then return a end
  for i = 0, t.childCount - 1 do
    a = animatorOf(t:GetChild(i))
    if a then return a end
  end
end

local function caster(world)
  for _, actor in ipairs(world.actors) do
    if actor.id == warn.caster then return actor.entity end
  end
end

-- The observer goes on the object of the caster's controller at its first wind-up; later wind-ups find it there,
-- reset by the last clearing so that it shakes the camera once more.
local function windUp(world)
  local monster = caster(world)
  local animator = monster and monster.positionAgent and animatorOf(monster.positionAgent)
  if not animator then return log("monster " .. warn.caster .. " has no controller to wind up") end
  local observer = animator.gameObject:GetComponent("AnimatorObserver")
  if not observer then
    animator.gameObject:AddComponent("AnimatorObserver")
    log("monster " .. warn.caster .. "'s skill animation is observed")
  end
  -- The observer plays the helper's chosen clip: the landing's own, added to the helper's clip player, is chosen by
  -- the bus message for it, and the map's choice is given back once the shake is over.
  local shake = ShakeHelper.instance
  if shake and shake.cameraTransform then warn.shake.rest = shake.cameraTransform.position end
  local clip = shake and shake.anim and AppFacade.resManager:LoadAsset(warn.shakeClip).asset
  if clip then
    if not shake.anim:GetClip(clip.name) then shake.anim:AddClip(clip, clip.name) end
    warn.shakeName, warn.mapClip = clip.name, shake.targetAnimName
    Facade.instance:LuaSendMessageCommand("CAMERASHAKE_ANIM_SELECT", { camAnimSelectName = clip.name })
  end
  -- The warning is taken standing: the walk would carry the player out of its areas, and the rig after it, so
  -- that the view would move by more than the shake.
  local player = world.actors[1] and world.actors[1].entity
  if world.walkRoutine then routine.stop(world.walkRoutine) end
  world.walkRoutine = nil
  if player then
    player:StopNavi()
    player:ChangeState(ENTITY_STATE.IDLE)
  end
  monster:PlayAction(warn.windUp)
  log("monster " .. warn.caster .. " winds up")
end

local function clear(world)
  for _, area in ipairs(warn.made or {}) do EngineObject.Destroy(area) end
  warn.made = nil
  local monster = caster(world)
  local animator = monster and monster.positionAgent and animatorOf(monster.positionAgent)
  local observer = animator and animator.gameObject:GetComponent("AnimatorObserver")
  if observer then
    observer.enabled = false
    observer.enabled = true
  end
  log("the areas are gone")
end

-- The shake is told as it starts, once the camera has moved a little from where it rested at the wind-up, and as it
-- ends.
local function watchShake(state)
  local shake = ShakeHelper.instance
  local camera = shake and shake.cameraTransform
  local now = camera ~= nil and warn.shakeName ~= nil and shake.anim:IsPlaying(warn.shakeName)
  if now and not state.shaking then
    state.far, state.told = 0, false
    log("the camera shakes")
  end
  if now then
    if state.rest then state.far = math.max(state.far, Vector3.Distance(camera.position, state.rest)) end
    if state.far > warn.shakeTell and not state.told then
      state.told = true
      log(string.format("the camera is %.2f m from its rest", state.far))
    end
  elseif state.shaking then
    log(string.format("the camera is still again after moving %.2f m", state.far))
    -- the map's own shakes keep their clip
    Facade.instance:LuaSendMessageCommand("CAMERASHAKE_ANIM_SELECT", { camAnimSelectName = warn.mapClip })
    warn.shakeName, warn.mapClip = nil, nil
  end
  state.shaking = now
end

local function keys(world, player)
  warn.shake = { shaking = false }
  while player.gameObject do
    -- Only a wind-up shakes the camera this way; without areas out nothing is read.
    if warn.made then watchShake(warn.shake) end
    if Input.GetKeyDown(Key[warn.key]) then
      if warn.made then clear(world) else
        lay(player)
        windUp(world)
      end
    end
    coroutine.yield()
  end
  if warn.made then clear(world) end
end

function warn.enter(world)
  local player = world.actors[1] and world.actors[1].entity
  warn.made = nil
  if player then routine.start(function() keys(world, player) end) end
end

return warn
