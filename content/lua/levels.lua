-- The sample's two extra levels, entered from the demo map: F3 the streamed map "demo_streamed" (3 x 3 tiles
-- streamed around the walking main player), F4 the procedural dungeon "dg1" (the player starts in room 0).
-- The loading screen follows each level request's progress.
local levels = {}

levels.STREAMED = "demo_streamed"
levels.DUNGEON = "dg1"
levels.dungeonTable = { tileSize = 3, width = 60, height = 60, roomNum = 2, prefabRoomNum = 2, sceneName = "dg1" }
levels.streamedStart = { 30, 0, 30 }
levels.streamedWalk = { 150, 0, 150 }
levels.walkSpeed = 12
levels.cameraOffset = { 0, 45, -35 }

EntityConfig = EntityConfig or {}
EntityConfig.entityTypes = EntityConfig.entityTypes or {}
EntityConfig.entityTypes.MainPlayer = EntityConfig.entityTypes.MainPlayer or "MovableEntity"

local Walker = {}
Walker.__index = Walker
function Walker:registerActor(entity) self.entity = entity end
function Walker:checkMoveState() return true end
function Walker:checkCanMoveBreakSkill() return false end
function Walker:startInputMove() end
function Walker:onSkillEnd(broken) end

-- The demo's main player, placed at a point of the level.
local function placePlayer(at)
  local actor = setmetatable({ id = 1, isMainPlayer = true, server = {} }, Walker)
  AppFacade.entityManager:CreateEntity("Player", actor)
  local entity = actor.entity
  if not entity then
    GameLog.LogError("levels: the main player was not created")
    return nil
  end
  -- The level's own camera films it: the main player's third-person rig stays off.
  local rigCamera = entity.cameraView and entity.cameraView.targetCamera
  if rigCamera then rigCamera.enabled = false end
  entity:SetAgentPosition(Vector4(at[1], at[2], at[3], 0))
  entity:SetMoveSpeed(levels.walkSpeed)
  entity:ChangeState(ENTITY_STATE.IDLE)
  levels.player = entity
  return entity
end

-- The head labels under the UI's 3D root, which outlasts levels: a level starts with none of an earlier one's.
function levels.headLabels()
  local root = AppFacade.uiManager.ui3DRoot
  if not root then return 0 end
  local t, n = root.transform, 0
  for i = 0, t.childCount - 1 do
    if t:GetChild(i).gameObject:GetComponent(luanet.ctype(TopLogo)) then n = n + 1 end
  end
  return n
end

local function dropPlayer()
  if levels.player then levels.player:OnDestroyEntity() end
  levels.player = nil
end

-- The loading screen: each frame the request's progress, until it is done.
local function showLoading(name, request)
  local last = -1
  while not request.isDone do
    local percent = math.floor(request.progress * 100)
    if percent ~= last then
      Facade.instance:LuaSendMessageCommand("SET_LOADING_PROGTESS", { curProgress = percent, totalProgress = 100 })
      GameLog.Log(string.format("levels: %s loading %d%%", name, percent))
      last = percent
    end
    coroutine.yield()
  end
  Facade.instance:LuaSendMessageCommand("SET_LOADING_PROGTESS", { curProgress = 100, totalProgress = 100 })
  GameLog.Log(string.format("levels: %s loaded, progress %.2f", name, request.progress))
end

local function loadedTiles()
  local names = {}
  for x = 0, 2 do
    for z = 0, 2 do
      local scene = Scenes.Get("demo_tile_" .. x .. "_" .. z)
      if scene and scene.isLoaded then names[#names + 1] = x .. "_" .. z end
    end
  end
  return table.concat(names, " ")
end

local function follow(entity)
  local camera = GameObject.Find("Main Camera")
  if not camera then return end
  local p = entity:GetClientPos()
  local o = levels.cameraOffset
  camera.transform.position = Vector3(p.X + o[1], p.Y + o[2], p.Z + o[3])
end

function levels.enterStreamed()
  local request = AppFacade.resManager:StreamLoadLevel(levels.STREAMED, false)
  if request then levels.streamedRequest = request end
end

function levels.enterDungeon()
  local request = AppFacade.resManager:LoadProceduralLevel(levels.DUNGEON, levels.dungeonTable, false)
  if not request then return end
  -- Kept: it follows the load out of the level that asked for it and places the player in the dungeon.
  routine.keep(function()
    showLoading(levels.DUNGEON, request)
    local loader = GameObject.Find("DungeonLoader"):GetComponent("DungeonLoader")
    if loader.navMeshBuild then coroutine.yield(loader.navMeshBuild) end
    local room = loader:GetRoomPosition(0)
    GameLog.Log(string.format("levels: dg1 starts with %d head labels", levels.headLabels()))
    placePlayer({ room.X, room.Y, room.Z })
    GameLog.Log(string.format("levels: dg1 built with %d pieces, player in room 0 at %.2f,%.2f,%.2f",
      loader.placed.Count, room.X, room.Y, room.Z))
  end)
end

function levels.streamedStarted()
  GameLog.Log(string.format("levels: demo_streamed starts with %d head labels", levels.headLabels()))
  local navmesh = GameObject("walk navmesh"):AddComponent("NavMeshSurface"):BuildNavMeshAsync()
  local player = placePlayer(levels.streamedStart)
  if not player then return end
  routine.start(function()
    showLoading(levels.STREAMED, levels.streamedRequest)
    coroutine.yield(navmesh)
    GameLog.Log("levels: demo_streamed tiles at the start: " .. loadedTiles())
    local t = levels.streamedWalk
    player.motorView:HandleClickMove(t[1], t[2], t[3])
    local waited = 0
    while waited < 40 and levels.player == player do
      follow(player)
      coroutine.yield()
      waited = waited + Time.deltaTime
      if waited > 1 and not player:Moving() then break end
    end
    if levels.player ~= player then return end
    follow(player)
    for _ = 1, 30 do coroutine.yield() end
    local p = player:GetClientPos()
    GameLog.Log(string.format("levels: demo_streamed walked to %.0f,%.0f; tiles loaded: %s", p.X, p.Z, loadedTiles()))
  end)
end

-- The keys are read from the login screen on, once a frame, in every level after it (a kept routine).
local function watchKeys()
  while true do
    if Input.GetKeyDown(Key.F3) then levels.enterStreamed()
    elseif Input.GetKeyDown(Key.F4) then levels.enterDungeon() end
    coroutine.yield()
  end
end

local start = tq.SceneAdapter.start
function tq.SceneAdapter.start(view)
  start(view)
  local name = view.gameObject.scene.name
  if name == "login" and not levels.keys then levels.keys = routine.keep(watchKeys)
  elseif name == levels.STREAMED then levels.streamedStarted() end
end

local leave = tq.SceneAdapter.onDestroy
function tq.SceneAdapter.onDestroy(view)
  local name = view.gameObject.scene.name
  if name == levels.STREAMED or name == levels.DUNGEON then dropPlayer() end
  leave(view)
end

return levels
