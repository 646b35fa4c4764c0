-- Enter in the demo map flies the self-moving skill effect along the first path of the curve lines that the
-- developers' path tools exported (cfg_CurveDrawLine.lua in the dev output, written by "Export" in dev_paths), laid
-- out from the main player: the path's shape, not its place in that scene. Without an export it says so.
local curvepaths = {}

curvepaths.key = "Enter"
curvepaths.speed = 8
curvepaths.effectKey = "curve_selfmove"

-- The first path of the first entry, or nil with the reason.
function curvepaths.firstPath()
  local text = CurveDrawLineExporter.ReadExported()
  if not text then return nil, "no exported curve lines yet" end
  local chunk, err = load(text, "cfg_CurveDrawLine", "t", _G)
  if not chunk then return nil, err end
  local ok, cfg = pcall(chunk)
  if not ok then return nil, cfg end
  local entry = cfg and cfg[1]
  local first = entry and entry.paths and entry.paths[1]
  if not first or #first.path < 2 then return nil, "the first exported path has fewer than two points" end
  return first.path
end

local function fly(world)
  local path, why = curvepaths.firstPath()
  if not path then
    GameLog.Log("curve paths: nothing to fly: " .. why)
    return
  end
  local player = world.actors[1] and world.actors[1].entity
  if not player or not player.positionAgent then return end
  player:PlayEffect(curvepaths.effectKey, { effect = "skill_selfmove", path = "skill_selfmove", duration = 0 })
  local fx = player:GetEffectByKey(curvepaths.effectKey)
  if not fx then return end
  fx:SetParent(nil, true)
  local start = player.positionAgent.position + Vector3(0, 1, 0)
  local origin = path[1]
  GameLog.Log("curve paths: skill_selfmove flies " .. #path .. " points")
  for i = 2, #path do
    local a, b = start + (path[i - 1] - origin), start + (path[i] - origin)
    local length = Vector3.Distance(a, b)
    local t = 0
    while t < length do
      fx.position = Vector3.Lerp(a, b, t / length)
      coroutine.yield()
      t = t + curvepaths.speed * Time.deltaTime
    end
  end
  fx.position = start + (path[#path] - origin)
  GameLog.Log("curve paths: skill_selfmove arrived")
  fx.gameObject:SetActive(false)
end

function curvepaths.run(world)
  while true do
    if Input.GetKeyDown(Key[curvepaths.key]) then
      routine.start(function() fly(world) end)
    end
    coroutine.yield()
  end
end

function curvepaths.enter(world)
  routine.start(function() curvepaths.run(world) end)
end

return curvepaths
