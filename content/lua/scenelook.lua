-- The demo map's scene look: the scene record (GlobalSceneData), a blue and an amber volume box (the amber one
-- round the main player's walk target, so its walk shifts the light), the scene light parameters (LightView), a
-- point light among the props, the 500 baked props drawn instanced, the grass round the player, the global and the
-- local wind and a patch of flowers. "[" turns the props' culling camera away and back.
local scenelook = {}

scenelook.turnKey = "LeftBracket"
scenelook.propsFile = "data/scene/demo_props.json"
scenelook.grassFile = "data/scene/demo_grass.json"
scenelook.amber = { center = { 0, 1, 6.5 }, size = { 3, 3, 2.5 }, transition = 5 }
scenelook.blue = { center = { -9, 1, 12 }, size = { 6, 3, 6 }, transition = 3 }
scenelook.flowers = { x = { 5, 11 }, z = { 1, 7 }, count = 60 }

local function text(path)
  local asset = AppFacade.resManager:LoadAsset(path).asset
  if not asset then GameLog.LogError("scene look: no " .. path) end
  return asset and asset.text
end

local function volume(name, def, sun, characterLight, look)
  local go = GameObject(name)
  go.transform.position = Vector3(def.center[1], def.center[2], def.center[3])
  go.transform.localScale = Vector3(def.size[1], def.size[2], def.size[3])
  local box = go:AddComponent("VolumeSceneData")
  box.sceneLight = sun
  box.charactorLight = characterLight
  box.transitionTime = def.transition
  for k, v in pairs(look) do box[k] = v end
  return box
end

local function cullingCamera(parent, name, fov)
  local go = GameObject(name)
  go.transform:SetParent(parent, false)
  local camera = go:AddComponent("Camera")
  camera.fieldOfView = fov
  camera.farClipPlane = 60
  -- Only a frustum for the visibility groups: it draws nothing itself.
  camera.enabled = false
  return camera
end

local function flowers()
  local field = GameObject("flower sea")
  local f = scenelook.flowers
  local pink = Material("ZR/FlowerSea", "flower pink")
  pink:SetColor("_Color", Color(0.95, 0.45, 0.7, 1))
  local yellow = Material("ZR/FlowerSea", "flower yellow")
  yellow:SetColor("_Color", Color(0.95, 0.85, 0.3, 1))
  for i = 1, f.count do
    local go = GameObject("flower " .. i)
    go.transform:SetParent(field.transform, false)
    local x = f.x[1] + (f.x[2] - f.x[1]) * ((i * 37) % 61) / 61
    local z = f.z[1] + (f.z[2] - f.z[1]) * ((i * 53) % 59) / 59
    go.transform.position = Vector3(x, 0.25, z)
    go.transform.localScale = Vector3(0.25, 0.5, 0.25)
    go:AddComponent("MeshFilter").sharedMesh = BuiltInMesh.Quad
    go:AddComponent("MeshRenderer").sharedMaterial = (i % 2 == 0) and pink or yellow
  end
  local sea = field:AddComponent("FlowerSeaHelper")
  sea.windDirection = 0.25
  return sea
end

function scenelook.enter(world)
  local sunObject = GameObject.Find("sun")
  local sun = sunObject and sunObject:GetComponent("Light")
  local global = GameObject("GlobalSceneData"):AddComponent("GlobalSceneData")
  global.shadowLight = sun
  global.sky = Color(0.6, 0.65, 0.75, 1)
  global.middle = Color(0.5, 0.5, 0.5, 1)
  global.ground = Color(0.3, 0.28, 0.25, 1)
  local characterLightObject = GameObject("character light")
  local characterLight = characterLightObject:AddComponent("Light")
  characterLight.intensity = 0.8
  -- The character light is only blended here; the characters' own shaders light them.
  characterLight.enabled = false

  scenelook.amberBox = volume("amber volume", scenelook.amber, sun, characterLight, {
    sceneLightColor = Color(1, 0.62, 0.25, 1), sceneLightIntensity = 1.2,
    charactorLightColor = Color(1, 0.7, 0.4, 1), charactorLightIntensity = 1,
    sceneAmbientSky = Color(0.75, 0.42, 0.12, 1), sceneAmbientEquater = Color(0.5, 0.3, 0.1, 1), sceneAmbientGround = Color(0.3, 0.2, 0.1, 1),
    charactorAmbientSky = Color(0.9, 0.6, 0.3, 1), charactorAmbientEquater = Color(0.6, 0.4, 0.2, 1), charactorAmbientGround = Color(0.3, 0.2, 0.1, 1),
    fogColor = Color(0.8, 0.55, 0.3, 1),
  })
  volume("blue volume", scenelook.blue, sun, characterLight, {
    sceneLightColor = Color(0.5, 0.65, 1, 1), sceneLightIntensity = 0.8,
    charactorLightColor = Color(0.6, 0.7, 1, 1), charactorLightIntensity = 0.8,
    sceneAmbientSky = Color(0.15, 0.25, 0.55, 1), sceneAmbientEquater = Color(0.1, 0.15, 0.35, 1), sceneAmbientGround = Color(0.05, 0.08, 0.2, 1),
    charactorAmbientSky = Color(0.4, 0.5, 0.9, 1), charactorAmbientEquater = Color(0.3, 0.35, 0.6, 1), charactorAmbientGround = Color(0.1, 0.1, 0.3, 1),
    fogColor = Color(0.3, 0.4, 0.7, 1),
  })

  local lightView = GameObject("LightView"):AddComponent("LightView")
  lightView.characterHeight = 1.6
  lightView.heightFogMin = 0
  lightView.heightFogMax = 6

  local pointObject = GameObject("prop light")
  pointObject.transform.position = Vector3(4, 0, 12)
  pointObject:AddComponent("Light").type = LightType.Point
  pointObject:AddComponent("PointLightEx"):Init(8, 1.5, Color(1, 0.55, 0.2, 1), 1.5)

  local wind = GameObject("GlobalWind"):AddComponent("GlobalWind")
  wind.windDirection = 30
  wind.windPower = 1
  local localWind = GameObject("LocalWind"):AddComponent("LocalWind")
  localWind.windUpdateMaterial = Material("ZR/LocalWindUpdate", "local wind update")

  -- The look is set up over four frames (lights and volumes, props, grass, flowers): each part reads and builds
  -- thousands of records.
  coroutine.yield()
  local mainCamera = GameObject.Find("Main Camera")
  if mainCamera then
    scenelook.culling = cullingCamera(mainCamera.transform, "CullingCamera", 25)
    cullingCamera(mainCamera.transform, "CullingCamera2", 60)
  end
  local propsText = text(scenelook.propsFile)
  if propsText then
    local props = GameObject("instanced props"):AddComponent("InstanceObjSystem")
    props.info = InstanceObjInfo.FromJson(propsText)
    scenelook.props = props
  end

  coroutine.yield()
  local grassText = text(scenelook.grassFile)
  local player = world.actors[1] and world.actors[1].entity
  if grassText and player then
    local grass = GameObject("grass"):AddComponent("GPUInstancingGrass")
    local data = MGrassData.FromJson(grassText)
    data.GrassMat = Material("ZR/Grass", "grass indirect")
    data.GrassMesh = BuiltInMesh.Quad
    grass.grassData = data
    grass.GameGrassMat = Material("ZR/Grass", "grass")
    -- The map's own camera has no player rig above it: the grass is told whom to follow.
    grass.mainPlayerTran = player.positionAgent
    scenelook.grass = grass
  end
  coroutine.yield()
  scenelook.sea = flowers()
  GameLog.Log("scene look: built")
  routine.start(scenelook.watch)
end

-- Tells in the log what the scene look does: props drawn, grass rebuilt, the amber box's blend.
function scenelook.watch()
  local drawn, rebuilds, inAmber = -1, 0, false
  local turned = false
  while scenelook.sea and not scenelook.sea.IsDestroyed do
    local props = scenelook.props
    if props and props.drawnInstances ~= drawn then
      drawn = props.drawnInstances
      GameLog.Log(string.format("scene look: props drawn %d of %d in %d draws%s", drawn, props.boundCount, props.drawCalls,
        turned and " while turned away" or ""))
    end
    local grass = scenelook.grass
    if grass and grass.rebuildCount ~= rebuilds then
      rebuilds = grass.rebuildCount
      GameLog.Log(string.format("scene look: grass rebuilt %d, %d tufts round %.1f,%.1f", rebuilds, grass.instanceCount, grass.pos.X, grass.pos.Z))
    end
    local last = VolumeSceneData.shared.lastVolume
    local nowInAmber = last ~= nil and last.gameObject.name == "amber volume"
    if nowInAmber ~= inAmber then
      inAmber = nowInAmber
      GameLog.Log("scene look: amber box " .. (inAmber and "entered" or "left"))
      if inAmber then routine.start(scenelook.probes) end
    end
    if scenelook.culling and Input.GetKeyDown(Key[scenelook.turnKey]) then
      turned = not turned
      scenelook.culling.transform.localEulerAngles = Vector3(0, turned and 180 or 0, 0)
      GameLog.Log("scene look: culling camera " .. (turned and "turned away" or "turned back"))
    end
    coroutine.yield()
  end
end

-- Five steps of the amber blend, 0.1 s apart, each with the ambient colour reached (each frame's step takes its
-- share of what is left, so the blend is nearly done half a second in).
function scenelook.probes()
  for i = 1, 5 do
    local a = RenderSettings.current.ambientSkyColor
    GameLog.Log(string.format("scene look: amber probe %d ambient %.3f,%.3f,%.3f", i, a.r, a.g, a.b))
    coroutine.yield(0.1)
  end
end

return scenelook
