-- Life on the demo map's characters: five avatars of physique 1001 stand to the right of the spawn, their eyes
-- blinking and glancing, with spring-bone hair that the scene's budget lets swing on only a few of them at once (the
-- log tells how many whenever that changes); RightShift is a dash: the main player runs across the view, three times
-- as fast for 1 s, and leaves fading after-images behind (a GhostShadow on its moving object), and the log tells where they stand and
-- how many copies the dash made. Any dressed avatar (V) blinks as well: the blink is part of the eyeball model.
local lively = {}

lively.dashKey = "RightShift"
lively.dashSeconds = 1
lively.dashSpeedFactor = 3
-- A second's run at the dash's speed, and how far the player is under way when the trail opens.
lively.dashMetres = MovableEntity.DEF_MOVE_SPEED * lively.dashSpeedFactor * lively.dashSeconds
lively.setOffMetres = 0.2
lively.ghostShader = "SRP/Charactor"
-- A copy every 0.2 s shown 0.6 s: three after-images at a time, far enough apart to tell at a dash's speed.
lively.ghostInterval = 0.2
lively.ghostLife = 0.6
-- The group stands to the right of the spawn, in the rig's view from the spawn, clear of the walk round the wall.
lively.row = { first = 601, at = { { 5.5, 3 }, { 6.5, 5 }, { 7.5, 1.5 }, { 8.5, 4 }, { 9.5, 2 } } }

local function log(text) GameLog.Log(text) end

local screenCamera = require("screen").camera

local function alphaOf(copy)
  local ctrl = copy.characterAlphaCtrl
  if ctrl and ctrl.matDatas.Count > 0 then return ctrl.matDatas[0].curAlpha end
  return 1
end

-- A copy's middle on the screen, in pixels from the top left, with its faded alpha.
local function describe(copy)
  local camera = screenCamera()
  local p = copy.go.transform.position
  local s = camera and camera:WorldToScreenPoint(Vector3(p.X, p.Y + 0.9, p.Z))
  local alpha = alphaOf(copy)
  if not s then return string.format("?,?,%.2f", alpha) end
  return string.format("%.0f,%.0f,%.2f", s.X, Screen.height - s.Y, alpha)
end

local function shownCopies(trail)
  local shown = {}
  local copies = trail.copies
  for i = 0, copies.Count - 1 do
    local c = copies[i]
    if c.isUse and c.isSkinnedMesh and c.go then shown[#shown + 1] = c end
  end
  -- Newest first: the copies are reused, so the list's order is not their age.
  table.sort(shown, function(a, b) return a.hideTime > b.hideTime end)
  return shown
end

-- Where a dash goes: across the view, to the right as the camera sees it, or to the left where the ground ends or
-- the walk's wall stands sooner on the right (the rig stands behind the player, so a dash along the player's own
-- heading would stack its after-images one behind the other). Without a camera, straight ahead.
local function dashTarget(from, ahead)
  local function run(dir)
    local to = Vector3(from.X + dir.X * lively.dashMetres, from.Y, from.Z + dir.Z * lively.dashMetres)
    local blocked, hit = NavMesh.Raycast(from, to, NavMesh.AllAreas)
    if blocked then to = hit.position end
    return to, Vector3.Distance(from, to)
  end
  local camera = screenCamera()
  if not camera then return (run(ahead)) end
  local right = camera.transform.right
  local toRight, rightRun = run(right)
  if rightRun >= lively.dashMetres - 0.01 then return toRight end
  local toLeft, leftRun = run(Vector3(-right.X, 0, -right.Z))
  return leftRun > rightRun and toLeft or toRight
end

local function dash(player)
  local agent = player.positionAgent
  if not agent then return end
  -- A fresh trail per dash, so it copies the meshes the player wears now (the stand-in or, once dressed, the avatar).
  local old = agent.gameObject:GetComponent("GhostShadow")
  if old then EngineObject.Destroy(old) end
  local trail = agent.gameObject:AddComponent("GhostShadow")
  trail.isAddCharacterAlphaCtrl = true
  trail.shaderName = lively.ghostShader
  trail.nextCreateIntervalTime = lively.ghostInterval
  trail.lifeTime = lively.ghostLife
  -- A dash runs over walkable ground: pressed before the map's ground is built, it waits for it, and sets off after
  -- the walk's own click, which it then overrides.
  local world = lively.world
  if world and not world.courseBuilt then
    while not world.courseBuilt do coroutine.yield() end
    coroutine.yield()
  end
  player:SetMoveSpeed(MovableEntity.DEF_MOVE_SPEED * lively.dashSpeedFactor)
  local from = agent.position
  local to = dashTarget(from, agent.forward)
  player.motorView:HandleClickMove(to.X, to.Y, to.Z)
  -- The rig stands still for the dash, so the after-images are seen where they stay, against the ground they left.
  AppFacade.instance:SendMessageCommand("CAMERA_FREEZE")
  -- The trail opens once the player is under way (the navigation takes a frame or two to set off), so its copies
  -- stand a dash's step apart from the first.
  local waited = 0
  while Vector3.Distance(agent.position, from) < lively.setOffMetres and waited < lively.dashSeconds do
    coroutine.yield()
    waited = waited + Time.deltaTime
  end
  trail:Open()
  local camera = screenCamera()
  local s = camera and camera:WorldToScreenPoint(Vector3(agent.position.X, agent.position.Y + 0.9, agent.position.Z))
  log(s and string.format("ghost: the main player dashes from %.0f,%.0f", s.X, Screen.height - s.Y) or "ghost: the main player dashes")
  local elapsed, told, most = 0, false, 0
  while elapsed < lively.dashSeconds and trail.enabled do
    coroutine.yield()
    elapsed = elapsed + Time.deltaTime
    local shown = shownCopies(trail)
    if #shown > most then most = #shown end
    -- Told on a frame whose late update makes no copy, so the frame drawn after this line shows the after-images
    -- where the line gives them (the oldest may just have run out).
    local quiet = #shown >= 3 and Time.time - (shown[1].hideTime - trail.lifeTime) < trail.nextCreateIntervalTime - 0.001
    if not told and quiet and elapsed >= lively.dashSeconds / 3 then
      told = true
      local parts = {}
      for i, c in ipairs(shown) do parts[i] = describe(c) end
      log(string.format("ghost: dash half way, %d after-images shown: %s", #shown, table.concat(parts, " ")))
    end
  end
  trail:Close()
  player:SetMoveSpeed(MovableEntity.DEF_MOVE_SPEED)
  log(string.format("ghost: the dash ends, %d copies made (at most %d shown at once)", trail.copies.Count, most))
  while trail.enabled and #shownCopies(trail) > 0 do coroutine.yield() end
  AppFacade.instance:SendMessageCommand("CAMERA_UNFREEZE")
  log("ghost: the after-images are gone")
end

-- The proxies of the group near the spawn: what the map asks of an entity that stands still.
local Avatar = {}
Avatar.__index = Avatar
function Avatar:registerActor(entity) self.entity = entity end
function Avatar:checkMoveState() return true end
function Avatar:checkCanMoveBreakSkill() return false end
function Avatar:onSkillEnd(broken) end
function Avatar:needResumeNavi() return false end
function Avatar:onModelLoaded() end
function Avatar:onModelChangeLoaded() end

local function placeRow()
  local row = {}
  for i, at in ipairs(lively.row.at) do
    local a = setmetatable({ id = lively.row.first + i - 1 }, Avatar)
    AppFacade.entityManager:CreateEntity("Npc", a)
    if a.entity then
      a.entity:SetAgentPosition(Vector4(at[1], 0, at[2], 200))
      Facade.instance:LuaSendMessageCommand("MODEL_CHANGED", { id = a.id, modelInfo = {
        physique = 1001, body = 1, head = 1, arm = 1, leg = 1, foot = 1, eyeball = 1 } })
      row[#row + 1] = a
    end
  end
  return row
end

local function container(a)
  local view = a.entity and a.entity.modelView
  local loader = view and view.avatarModel
  return loader and loader.boneContainer
end

-- Tells the budget's state each time the number of avatars with their bones on changes.
local function watchBudget(row)
  local last = -1
  local glancing = {}
  while true do
    local on, dressed = 0, 0
    for _, a in ipairs(row) do
      local c = container(a)
      if c and c.activeDynamicBonesCount > 0 then
        dressed = dressed + 1
        if c.mIsEnable then on = on + 1 end
      end
      if not glancing[a.id] and a.entity and a.entity.modelView and a.entity.modelView:IsAllTaskFinished() then
        glancing[a.id] = true
        a.entity.modelView:SetEyeballRandomMoveActive(true)
        local p = a.entity:GetClientPos()
        log(string.format("lively: avatar %d dressed at %.1f,%.1f,%.1f", a.id, p.X, p.Y, p.Z))
      end
    end
    if dressed > 0 and on ~= last then
      last = on
      log(string.format("bones: %d of %d avatars near the spawn have their spring bones on (%d bones on in the scene, budget %d)",
        on, dressed, DynamicBoneContainer.sAllActiveDynamicBonesCount, DynamicBoneContainer.maxBoneCount))
    end
    coroutine.yield(0.25)
  end
end

local function keys(player)
  while player.gameObject do
    coroutine.yield()
    -- One dash at a time: a second press while one runs is ignored.
    if Input.GetKeyDown(Key[lively.dashKey]) and not lively.dashing then
      lively.dashing = true
      routine.start(function()
        dash(player)
        lively.dashing = false
      end)
    end
  end
end

function lively.enter(world)
  lively.world = world
  local row = placeRow()
  lively.placed = row
  routine.start(function() watchBudget(row) end)
  local player = world.actors[1] and world.actors[1].entity
  if player then routine.start(function() keys(player) end) end
end

-- Leaving the map: the row goes with it, and a dash cut short by the change is over.
function lively.leave()
  for _, a in ipairs(lively.placed or {}) do
    if a.entity then a.entity:OnDestroyEntity() end
    a.entity = nil
  end
  lively.placed, lively.dashing = nil, nil
end

return lively
