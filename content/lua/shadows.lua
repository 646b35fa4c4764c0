-- The demo map's shadows: the sun's cascaded shadow falls on the ground, the terrain, the water and the figures, and
-- the main player carries the character shadow volume (CharacterShadowCaster), kept by a CharacterShadowFollower
-- up the sun's light from the player, so the player and whoever stands near it throw a sharper shadow of their own.
--   RightBracket turns both off and on again. Each turn is told in the log, and the first frame drawn after it (as
--   the first frames with the volume in place) with the screen points (x from the left, y from the bottom) of the
--   ground a metre on the shadow side and on the lit side of the main player, of the hunt's monster (before the
--   hunt monster 102) and of the lamp post.
local shadows = {}

shadows.key = "RightBracket"
-- Half the width of the character volume, its depth range, and how far up the light from the player it starts.
shadows.size, shadows.near, shadows.far, shadows.distance = 5, 0.3, 16, 8
shadows.monster = 102
shadows.lampPost = "lamp"
-- How far from a figure's feet (and from the post's foot) the named ground points lie along the light.
shadows.reach, shadows.postReach = 1, 1.5

local function log(text) GameLog.Log("shadows: " .. text) end

-- The camera the player sees the map through: the main player's rig camera once it draws, else the map's own.
local function viewCamera(player)
  local rig = player.cameraView and player.cameraView.targetCamera
  if rig and rig.enabled then return rig end
  return Camera.main
end

-- The ground point `along` metres from `at` down the light's way across the ground (negative: toward the light).
local function groundPoint(camera, at, light, along)
  local f = light.transform.forward
  local length = math.sqrt(f.X * f.X + f.Z * f.Z)
  local s = camera:WorldToScreenPoint(Vector3(at.X + f.X / length * along, at.Y, at.Z + f.Z / length * along))
  return string.format("%.0f,%.0f", s.X, s.Y)
end

local function sides(camera, name, at, light, reach)
  return string.format("%s shade %s lit %s", name, groundPoint(camera, at, light, reach), groundPoint(camera, at, light, -reach))
end

local function tell(state, world, light)
  local player = world.actors[1].entity
  local camera = viewCamera(player)
  if not camera then return end
  local parts = { sides(camera, "player", player:GetClientPos(), light, shadows.reach) }
  local monster = world.huntTarget and world.huntTarget.entity
  for _, actor in ipairs(world.actors) do
    if not monster and actor.id == shadows.monster then monster = actor.entity end
  end
  if monster then parts[#parts + 1] = sides(camera, "monster", monster:GetClientPos(), light, shadows.reach) end
  local post = GameObject.Find(shadows.lampPost)
  if post then parts[#parts + 1] = sides(camera, "post", post.transform.position, light, shadows.postReach) end
  log(state .. "; " .. table.concat(parts, "; "))
end

local function keys(world, caster, light)
  -- The volume is placed after the first update: two frames on, both maps are drawn.
  coroutine.yield()
  coroutine.yield()
  tell("on", world, light)
  local on = true
  while true do
    coroutine.yield()
    if Input.GetKeyDown(Key[shadows.key]) then
      on = not on
      local asset = ZRRenderPipeline.asset
      if asset then asset.mainLightShadowEnable = on end
      if caster.gameObject then caster.enabled = on end
      log(on and "turned on" or "turned off")
      -- The next frame is the first drawn so: its points are told as it begins.
      coroutine.yield()
      tell(on and "on shown" or "off shown", world, light)
    end
  end
end

function shadows.enter(world)
  local actor = world.actors[1]
  local player = actor and actor.entity
  local sunObject = GameObject.Find("sun")
  local sun = sunObject and sunObject:GetComponent("Light")
  if not player or not sun then return end
  local volume = GameObject("character shadow")
  local caster = volume:AddComponent("CharacterShadowCaster")
  caster.size, caster.near, caster.far = shadows.size, shadows.near, shadows.far
  local follower = volume:AddComponent("CharacterShadowFollower")
  follower.target = player.positionAgent or player.gameObject.transform
  follower.light = sun
  follower.distance = shadows.distance
  log("the character shadow follows the main player")
  routine.start(function() keys(world, caster, sun) end)
end

return shadows
