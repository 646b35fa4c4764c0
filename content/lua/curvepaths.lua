-- Enter in the demo map flies the self-moving skill effect along the first path of the curve lines that the
-- developers' path tools exported (cfg_CurveDrawLine.lua in the dev output, written by "Export" in dev_paths), laid
-- out from the main player: the path's shape, not its place in that scene. Without an export it flies the sample's
-- own line ("cfg/cfg_CurveDrawLine.lua"). The effect shows for the whole flight, and halfway the log tells where it is
-- on the screen.
local curvepaths = {}

curvepaths.key = "Enter"
curvepaths.speed = 8
curvepaths.effectKey = "curve_selfmove"

-- The exported lines, else the sample's; with where they came from, or nil with the reason.
local function lines()
  local text = CurveDrawLineExporter.ReadExported()
  if not text then
    local ok, cfg = pcall(require, "cfg.cfg_CurveDrawLine")
    if not ok then return nil, "no exported curve lines yet and no sample line: " .. tostring(cfg) end
    return cfg, "the sample's line"
  end
  local chunk, err = load(text, "cfg_CurveDrawLine", "t", _G)
  if not chunk then return nil, err end
  local ok, cfg = pcall(chunk)
  if not ok then return nil, cfg end
  return cfg, "the exported line"
end

-- The first path of the first entry and where it came from, or nil with the reason.
function curvepaths.firstPath()
  local cfg, source = lines()
  if not cfg then return nil, source end
  local entry = cfg[1]
  local first = entry and entry.paths and entry.paths[1]
  if not first or #first.path < 2 then return nil, "the first path of " .. source .. " has fewer than two points" end
  return first.path, source
end

local screenPoint = require("screen").point

local function fly(world)
  local path, source = curvepaths.firstPath()
  if not path then
    GameLog.Log("curve paths: nothing to fly: " .. source)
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
  local total = 0
  for i = 2, #path do total = total + Vector3.Distance(path[i - 1], path[i]) end
  -- The effect's own timer would end it after its authored second: it lasts the flight instead.
  local move = fx.gameObject:GetComponent("EffectSelfMoveBase")
  if move then
    move.durationTime = total / curvepaths.speed + 0.5
    move:OnSelfEnable()
  end
  GameLog.Log("curve paths: skill_selfmove flies " .. #path .. " points of " .. source)
  local flown, told = 0, false
  for i = 2, #path do
    local a, b = start + (path[i - 1] - origin), start + (path[i] - origin)
    local length = Vector3.Distance(a, b)
    local t = 0
    while t < length do
      fx.position = Vector3.Lerp(a, b, t / length)
      if not told and flown + t >= total / 2 then
        told = true
        local visual = move and move.effectTra or fx
        local shown = visual.gameObject.activeInHierarchy
        GameLog.Log("curve paths: skill_selfmove halfway at " .. screenPoint(visual.position) .. (shown and ", shown" or ", hidden"))
      end
      coroutine.yield()
      t = t + curvepaths.speed * Time.deltaTime
    end
    flown = flown + length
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
