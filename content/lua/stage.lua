-- The demo map's stage: keypad 1 plays a short cutscene through the main player's camera (a copy of the player and an NPC
-- template act, the camera flies, shakes and flashes white, the screen is captured, then the player's camera comes
-- back where it was); keypad 2 kills monster 103 with a ragdoll death; keypad 3 spins the lottery wheel to position 3; keypad 4 breaks
-- the terrace box, and keypad 4 again drops rocks on it. Each step is told in the log.
local stage = {}

stage.cutsceneKey = "Keypad1"
stage.ragdollKey = "Keypad2"
stage.lotteryKey = "Keypad3"
stage.boxKey = "Keypad4"

stage.ragdollMonster = 103
stage.ragdollForce = { 0, 9, 0 }
stage.ragdollBones = { "Bip001", "Bip001 Spine", "Bip001 Head" }
stage.lotteryPosition = 3
stage.npcTemplate = "Character/20001/prefabs/20001_skeleton.prefab"
stage.npcController = "Character/20001/ani/20001_ani.controller"
stage.moveSeconds = 1.5
-- The set: open ground right of the start, the player's copy facing the camera and the NPC running past it. A
-- template actor is loaded at the origin of its holder, which the control calls then place.
stage.set = {
  clone = { 5.2, 0, -0.5 }, npcFrom = { 4, 0, -0.7 }, npcTo = { 2.8, 0, 0.4 },
  cameraFrom = { 4.6, 1.5, -4.2 }, cameraTo = { 4, 1.4, -3.6 },
}

local function log(text) GameLog.Log("stage: " .. text) end

-- Where a point of the world shows, in pixels from the top left, through the camera that films the map: the main
-- player's rig camera while it draws, else the map's own.
local function onScreen(world, p)
  local player = world.actors[1] and world.actors[1].entity
  local rig = player and player.cameraView and player.cameraView.targetCamera
  local camera = (rig and rig.isActiveAndEnabled) and rig or Camera.main
  if not camera then return "?,?" end
  local s = camera:WorldToScreenPoint(p)
  return string.format("%.0f,%.0f", s.X, Screen.height - s.Y)
end

-- A copied object keeps its animator but not the animator's controller: the actors are given theirs here.
local function animator(t)
  local a = t.gameObject:GetComponent("Animator")
  if a then return a end
  for i = 0, t.childCount - 1 do
    a = animator(t:GetChild(i))
    if a then return a end
  end
end

local function controller()
  return AppFacade.resManager:LoadAsset(stage.npcController).asset
end

local function lerp(a, b, t) return { a[1] + (b[1] - a[1]) * t, a[2] + (b[2] - a[2]) * t, a[3] + (b[3] - a[3]) * t } end

function stage.cutscene(world)
  local cm = AppFacade.cutsceneManager
  local player = world.actors[1] and world.actors[1].entity
  if not cm or not player or stage.playing then return end
  stage.playing = true
  log("cutscene: before")
  coroutine.yield(0.3)

  cm.cameraMode = 2
  cm:StartCutscene("intro")
  local set = stage.set
  local clone = cm:CloneMainPlayer({ id = 1, pos = set.clone, rot = { 0, 180, 0 } })
  local template = AppFacade.resManager:LoadAsset(stage.npcTemplate).asset:Instantiate()
  template:SetActive(false)
  local npc = cm:LoadModel(2, template, { 0, 0, 0 }, { 0, 0, 0 }, { 1, 1, 1 })
  cm:MoveModelLoop(2, set.npcFrom)
  EngineObject.Destroy(template)
  for _, actor in ipairs({ clone, npc }) do
    local a = actor and animator(actor)
    if a and not a.runtimeAnimatorController then a.runtimeAnimatorController = controller() end
  end
  log(string.format("cutscene: actors %s and %s under %s", clone and clone.name or "none", npc and npc.name or "none", cm.cutsceneRoot.name))

  -- The NPC runs across, the camera flies along beside it, and both come to rest.
  local from, to, camFrom, camTo = set.npcFrom, set.npcTo, set.cameraFrom, set.cameraTo
  cm:SetCamera(camFrom, { 12, 0, 0 }, 50)
  cm:MoveModelStart(2, to)
  cm:ModelPlayAnim(2, "run_p")
  cm:ModelPlayAnim(1, "idle_p")
  local t = 0
  while t < stage.moveSeconds do
    coroutine.yield()
    t = math.min(stage.moveSeconds, t + Time.deltaTime)
    local u = t / stage.moveSeconds
    cm:MoveModelLoop(2, lerp(from, to, u))
    cm:MoveCamera(lerp(camFrom, camTo, u), { 12, 0, 0 }, 50 - 5 * u)
  end
  cm:ModelPlayAnim(2, "idle_p")
  local p = cm:GetCurrentPos(2)
  log(string.format("cutscene: the npc ran to %.2f,%.2f,%.2f", p[0], p[1], p[2]))

  local intro = cm:GetCinematicClip("intro")
  if intro and npc then
    local clips = npc.gameObject:AddComponent("Animation")
    clips:AddClip(intro, "intro")
    clips:Play("intro")
  end
  if clone then
    cm:PlayEffect(clone.gameObject, "cutscene_glow", { effect = "skill_chain_ends", path = "skill_chain_ends", duration = 2 })
  end
  cm:ShakeCamera(true, "shake_small")
  cm:PlaySceneEffectView(true, { clip = "dusk" })
  cm:ChangeSkyBox("adapter/materials/sky_dusk.mat")
  coroutine.yield(0.2)
  log("cutscene: actors on stage")
  coroutine.yield(0.5)

  cm:ScreenFlash(0, 3)
  local peaked, waited = false, 0
  while waited < 5 do
    coroutine.yield()
    waited = waited + Time.deltaTime
    local mask = GameObject.Find("mask_panel(Clone)")
    if mask and not peaked then
      local alpha = mask.transform:Find("Mask").gameObject:GetComponent("Image").color.a
      if alpha >= 0.97 then
        peaked = true
        log(string.format("cutscene: the mask at its peak, alpha %.2f", alpha))
      end
    elseif peaked and not mask then
      break
    end
  end
  log("cutscene: the mask is gone")

  cm:ShakeCamera(false, "shake_small")
  cm:PlaySceneEffectView(false, nil)
  cm:StopEffect(clone and clone.gameObject or nil, "cutscene_glow")
  cm:CaptureScreen(true)
  coroutine.yield(0.2)
  cm:CaptureScreen(false)
  cm:EndCutscene("intro")
  log("cutscene: the player's camera is back, " .. cm.modelDict.Count .. " actors left")
  stage.playing = false
end

-- The capture arrives as a bus message: its picture on start, nothing on stop.
function stage.onEvent(name, body)
  if name ~= "CUTSCENE_SHOWCAPTURE" then return end
  if body then log(string.format("cutscene: captured %dx%d of a %dx%d screen", body.width, body.height, Screen.width, Screen.height))
  else log("cutscene: capture closed") end
end

function stage.ragdoll(world)
  local m
  for _, actor in ipairs(world.actors) do
    if actor.id == stage.ragdollMonster then m = actor.entity end
  end
  local view = m and m.ragdollView
  if not view or not view.puppetMaster then return end
  local head = view.puppetMaster.muscles[2].target
  local sword = view.propList[0].Item2
  local before = head.position.Y
  m:UpdateEntityDeadState(true)
  m:PlayRagdollDead(stage.ragdollForce, stage.ragdollBones)
  local at = m:GetClientPos()
  log("monster " .. stage.ragdollMonster .. " falls as a ragdoll at " .. onScreen(world, Vector3(at.X, at.Y + 1, at.Z)))
  routine.start(function()
    coroutine.yield(2)
    log(string.format("ragdoll: head from %.2f to %.2f, sword %s at height %.2f", before, head.position.Y,
      view.propList[0].Item1.currentProp and "held" or "dropped", sword.transform.position.Y))
  end)
end

function stage.lottery(world)
  local wheel = GameObject.Find("lottery")
  local view = wheel and wheel:GetComponent("BossLotteryView")
  if not view or view.inRotate then return end
  Facade.instance:LuaSendMessageCommand("BOSS_LOTTERY_ROTATE", stage.lotteryPosition)
  local box = GameObject.Find("terrace box")
  log(string.format("the lottery wheel turns %.0f degrees to position %d at %s, the terrace box stands at %s", view.rotateAngle,
    view.currentPos, onScreen(world, view.rotateRoot.position), box and onScreen(world, box.transform.position) or "?,?"))
  routine.start(function()
    coroutine.yield(view.rotateTime / 2)
    -- Told with where the wheel stands on the screen now: the rig follows the walking player meanwhile.
    log("the lottery wheel spins at " .. onScreen(world, view.rotateRoot.position))
    while view.inRotate do coroutine.yield() end
    log(string.format("the lottery wheel rests at %.0f degrees", view.currentAngle))
  end)
end

function stage.box(world)
  local box = GameObject.Find("terrace box")
  local view = box and box:GetComponent("TerraceBoxView")
  if not view or not view.ani then return end
  if not view.ani.runtimeAnimatorController then
    view.ani.runtimeAnimatorController = AppFacade.resManager:LoadAsset("level/demo/terrace_box.controller").asset
    view.onBoxBroken = function() log("the terrace box broke") end
  end
  if not view.ani:GetBool("isBroken") then
    view:SetBroken(true)
    log("the player breaks the terrace box at " .. onScreen(world, box.transform.position))
  else
    view:SetFallRock()
    log("rocks fall on the terrace box")
  end
end

function stage.keys(world)
  while true do
    if Input.GetKeyDown(Key[stage.cutsceneKey]) then routine.start(function() stage.cutscene(world) end) end
    if Input.GetKeyDown(Key[stage.ragdollKey]) then stage.ragdoll(world) end
    if Input.GetKeyDown(Key[stage.lotteryKey]) then stage.lottery(world) end
    if Input.GetKeyDown(Key[stage.boxKey]) then stage.box(world) end
    coroutine.yield()
  end
end

function stage.enter(world)
  if not stage.registered then
    stage.registered = true
    AppFacade.instance:RegisterLuaCommand({ "CUTSCENE_SHOWCAPTURE" })
  end
  if stage.routine then routine.stop(stage.routine) end
  stage.playing = false
  stage.routine = routine.start(function() stage.keys(world) end)
end

return stage
