-- The open map "demo_open", entered with F7 from the demo map: the main player walks across it while the scene's
-- block-grid loader streams the props around it in and out, the dynamic terrain follows it, and the house's roof
-- fades out while the player stands inside (the streaming catches up with the player only once it is in the house).
local openworld = {}

openworld.SCENE = "demo_open"
openworld.start = { 40, 0, 40 }
openworld.stops = { { "meadow", 40, 40 }, { "field", 110, 70 }, { "house", 150, 151 } }
openworld.walkSpeed = 9
openworld.cameraOffset = { 0, 22, -20 }

local Walker = {}
Walker.__index = Walker
function Walker:registerActor(entity) self.entity = entity end
function Walker:checkMoveState() return true end
function Walker:checkCanMoveBreakSkill() return false end
function Walker:startInputMove() end
function Walker:onSkillEnd(broken) end

local function placePlayer(at)
  local actor = setmetatable({ id = 1, isMainPlayer = true, server = {} }, Walker)
  AppFacade.entityManager:CreateEntity("Player", actor)
  local entity = actor.entity
  if not entity then
    GameLog.LogError("openworld: the main player was not created")
    return nil
  end
  local rigCamera = entity.cameraView and entity.cameraView.targetCamera
  if rigCamera then rigCamera.enabled = false end
  entity:SetAgentPosition(Vector4(at[1], at[2], at[3], 0))
  entity:SetMoveSpeed(openworld.walkSpeed)
  entity:ChangeState(ENTITY_STATE.IDLE)
  openworld.player = entity
  return entity
end

local function follow(entity)
  local camera = GameObject.Find("Main Camera")
  if not camera then return end
  local p = entity:GetClientPos()
  local o = openworld.cameraOffset
  camera.transform.position = Vector3(p.X + o[1], p.Y + o[2], p.Z + o[3])
end

-- Frames until the loader's show and hide queue has drained, following the player meanwhile.
local function settle(player, loader)
  local frames = 0
  while frames < 600 and (loader.IsTaskRunning or loader.PendingTaskCount > 0 or frames < 30) do
    follow(player)
    coroutine.yield()
    frames = frames + 1
  end
end

local function walk(player, x, z, each)
  player.motorView:HandleClickMove(x, 0, z)
  local waited = 0
  while waited < 40 and openworld.player == player do
    follow(player)
    if each then each() end
    coroutine.yield()
    waited = waited + Time.deltaTime
    if waited > 1 and not player:Moving() then break end
  end
end

function openworld.started()
  GameLog.Log(string.format("openworld: demo_open starts with %d head labels", require("levels").headLabels()))
  local navmesh = GameObject("walk navmesh"):AddComponent("NavMeshSurface"):BuildNavMeshAsync()
  local player = placePlayer(openworld.start)
  if not player then return end
  routine.start(function()
    coroutine.yield(navmesh)
    local driver = Example.instance
    local loader = driver.m_Controller
    local agent = driver.mainPlayerTrans
    local inside = GameObject.Find("house inside")
    inside.tag = agent.gameObject.tag
    SceneArea.AddObject(agent)
    local previous = {}
    local fade = inside:GetComponent("SceneFadeEvent")
    -- Told once, on the frame the player steps in: how many roof pieces the loader had shown by then.
    local entered = false
    local function atTheDoor()
      if entered or not fade.Sampling then return end
      entered = true
      local roof = SceneObjectGroupManager.Instance:FindGroup("house1_roof")
      local pieces, shown = roof and roof:GetObjects(), 0
      for i = 0, (pieces and pieces.Length or 0) - 1 do
        if pieces[i] then shown = shown + 1 end
      end
      GameLog.Log(string.format("openworld: the player steps into the house with %d of %d roof pieces shown", shown,
        pieces and pieces.Length or 0))
    end
    -- The last leg runs ahead of the streaming, as on a slow device: the loader's point stays where the leg starts
    -- until the player stands inside, so the roof comes in over the player's head and the fade takes it up then.
    local held
    local function release()
      if not held then return end
      driver.mainPlayerTrans = agent
      EngineObject.Destroy(held.gameObject)
      held = nil
    end
    for _, stop in ipairs(openworld.stops) do
      if stop[1] == "house" then
        held = GameObject("streaming point").transform
        held.position = agent.position
        driver.mainPlayerTrans = held
      end
      walk(player, stop[2], stop[3], function()
        atTheDoor()
        if entered then release() end
      end)
      release()
      if openworld.player ~= player then return end
      settle(player, loader)
      local shown, kept = driver:GetShownIds(), 0
      local now = {}
      for i = 0, shown.Length - 1 do
        now[shown[i]] = true
        if previous[shown[i]] then kept = kept + 1 end
      end
      previous = now
      local p = player:GetClientPos()
      local terrain = DynamicTerrain.Instance.TerrainGo.transform.position
      GameLog.Log(string.format("openworld: at the %s %.0f,%.0f: %d props shown, %d kept from the last stop; terrain at %.0f,%.0f",
        stop[1], p.X, p.Z, shown.Length, kept, terrain.X, terrain.Z))
    end
    local waited = 0
    while fade.Sampling and waited < 5 do
      coroutine.yield()
      waited = waited + Time.deltaTime
    end
    GameLog.Log(string.format("openworld: inside the house, roof alpha %.2f", fade.CurAlpha))
  end)
end

-- Read from the login screen on, in every level after it (a kept routine).
local function watchKeys()
  while true do
    if Input.GetKeyDown(Key.F7) then AppFacade.resManager:LoadLevel(openworld.SCENE, false) end
    coroutine.yield()
  end
end

local start = tq.SceneAdapter.start
function tq.SceneAdapter.start(view)
  start(view)
  local name = view.gameObject.scene.name
  if name == "login" and not openworld.keys then openworld.keys = routine.keep(watchKeys)
  elseif name == openworld.SCENE then openworld.started() end
end

local leave = tq.SceneAdapter.onDestroy
function tq.SceneAdapter.onDestroy(view)
  if view.gameObject.scene.name == openworld.SCENE and openworld.player then
    openworld.player:OnDestroyEntity()
    openworld.player = nil
  end
  leave(view)
end

return openworld
