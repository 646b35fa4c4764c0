-- The demo map's sun and spark rings:
--   KeypadDecimal turns the camera up toward the sun, whose lens flare then shows (glow, star, ring and two
--   hexagons along the ray through the screen centre), and back again.
--   Each turn to the sun also plays the "fx_rings" effect once: eight sparks round the main player, each fading along
--   its colour gradient, sorted by Lua two above sunflare.sortBase.
local sunflare = {}

sunflare.key = "KeypadDecimal"
sunflare.ringLife = 4
sunflare.sortBase = 100
-- The sun sits this far above and to the right of the view's centre (degrees).
sunflare.above, sunflare.right = 12, 15

local function log(text) GameLog.Log("sunflare: " .. text) end

local function towardSun()
  local sun = GameObject.Find("sun")
  if not sun then return nil end
  local f = sun.transform.forward
  return -f.X, -f.Y, -f.Z
end

-- The rig's angles that put the sun above and right of the view's centre, and the direction toward the sun.
local function sunAngles()
  local x, y, z = towardSun()
  if not x then return nil end
  return -math.deg(math.asin(y)) + sunflare.above, math.deg(math.atan(x, z)) - sunflare.right, x, y, z
end

local function send(name, body) AppFacade.instance:SendMessageCommand(name, body) end

-- The rig stops following the player ("CAMERA_FREEZE") and stands where it is, turned to the sun; on the way back
-- it takes its own turn again and follows on.
local function keys(player)
  local facing, saved
  while player.gameObject do
    coroutine.yield()
    local rig = player.cameraView
    if rig and Input.GetKeyDown(Key[sunflare.key]) then
      facing = not facing
      if facing then
        local pitch, yaw = sunAngles()
        saved = rig.transform.rotation
        if pitch then
          send("CAMERA_FREEZE")
          send("CAMERA_SET_FREEZE", { pos = rig.transform.position, angle = Vector3(pitch, yaw, 0) })
        end
        log("the camera faces the sun")
        routine.start(function() sunflare.rings(player) end)
        routine.start(function()
          coroutine.yield(0.5)
          local _, _, x, y, z = sunAngles()
          local c = rig.targetCamera
          if not x or not c or not facing then return end
          local p = c.transform.position
          local s = c:WorldToScreenPoint(Vector3(p.X + 10 * x, p.Y + 10 * y, p.Z + 10 * z))
          log(string.format("the sun at %.0f %.0f", s.X, s.Y))
        end)
      else
        send("CAMERA_UNFREEZE")
        rig.transform.rotation = saved
        log("the camera looks back")
      end
    end
  end
end

function sunflare.rings(player)
  local fx = ResourceManager.Instantiate("effect/prefabs/fx_rings.prefab", nil, false, -1)
  if not fx then return end
  local agent = player.positionAgent
  fx.transform.position = agent and agent.position or player.gameObject.transform.position
  local spark = fx.transform:Find("spark/Quad")
  local sorting = spark and spark.gameObject:GetComponent("RendererSortingObject")
  if sorting then sorting:SetSortingOrder(sunflare.sortBase) end
  log(string.format("rings of sparks sorted at %d", sorting and sorting.sortIndex or -1))
  coroutine.yield(1)
  -- The spark template itself stays a hidden child; the rest are its copies.
  log(string.format("%d sparks round the player", fx.transform.childCount - 1))
  coroutine.yield(sunflare.ringLife - 1)
  EngineObject.Destroy(fx)
end

function sunflare.enter(world)
  local actor = world.actors[1]
  local player = actor and actor.entity
  if not player then return end
  routine.start(function() keys(player) end)
end

return sunflare
