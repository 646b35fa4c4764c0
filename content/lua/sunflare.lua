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

local function sunView()
  local x, y, z = towardSun()
  if not x then return nil end
  local yaw = math.deg(math.atan(x, z))
  local pitch = -math.deg(math.asin(y))
  return Rotations.Euler(pitch + sunflare.above, yaw - sunflare.right, 0), x, y, z
end

local function keys(player)
  local facing, saved
  while player.gameObject do
    coroutine.yield()
    local camera = Camera.main
    if camera and Input.GetKeyDown(Key[sunflare.key]) then
      facing = not facing
      if facing then
        saved = camera.transform.rotation
        log("the camera faces the sun")
        routine.start(function() sunflare.rings(player) end)
        routine.start(function()
          coroutine.yield(0.5)
          local view, x, y, z = sunView()
          local c = Camera.main
          if not view or not c or not facing then return end
          local p = c.transform.position
          local s = c:WorldToScreenPoint(Vector3(p.X + 10 * x, p.Y + 10 * y, p.Z + 10 * z))
          log(string.format("the sun at %.0f %.0f", s.X, s.Y))
        end)
      else
        camera.transform.rotation = saved
        log("the camera looks back")
      end
    end
    -- Held every frame, so a camera placed by others each frame keeps looking at the sun.
    if camera and facing then
      local view = sunView()
      if view then camera.transform.rotation = view end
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
