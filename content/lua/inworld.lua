-- The in-world UI on the demo map: every entity gets its head label (players, monsters and the NPC each their own
-- template) at its proxy's "topLogoOffset" height; I makes the monster nearest to the main player take three hits
-- 0.2 s apart (the numbers push each other upwards) and with the last one shows a crit sprite number over it; Q shows revive
-- markers over the other two players; ScrollLock makes monster 103 loom to twice its size (and back), so that its own
-- body stands before its label, whose name and bar are still drawn over it, and the log says where every label stands.
local inworld = {}

inworld.hitKey = "I"
inworld.reviveKey = "Q"
inworld.hitGap = 0.2
inworld.loomKey = "ScrollLock"
inworld.loomId = 103
inworld.loomScale = 2
inworld.hits = { 128, 96, 211 }
inworld.crit = "c356"
-- When the crit's run is told: its number has shrunk well down its scale curve by then (2.2 to 1.3 over its first
-- 0.4 s, on to 0.8 at 3 s), even when the first frame that shows it came late.
inworld.critTold = 1.5
inworld.heights = { Player = 2.3, Monster = 2.1, Npc = 2.4 }
inworld.templates = {
  Player = "GUI/prefabs/toplogo_avatar.prefab",
  Monster = "GUI/prefabs/toplogo_monster.prefab",
  Npc = "GUI/prefabs/toplogo_npc.prefab",
}
inworld.numberTemplate = "GUI/prefabs/damage_number.prefab"
inworld.spriteTemplate = "GUI/prefabs/sprite_damage.prefab"
inworld.panelTemplate = "GUI/prefabs/revive_panel.prefab"
inworld.markerTemplate = "GUI/prefabs/revive_marker.prefab"
inworld.labels = {}
inworld.numbers = {}

local function log(text) GameLog.Log("in-world ui: " .. text) end

-- Templates stay loaded for the run: the requests are kept.
local requests = {}
local function template(path)
  if not requests[path] then requests[path] = AppFacade.resManager:LoadAsset(path) end
  return requests[path].asset
end

local function kindOf(actor)
  if actor.id >= 200 then return "Npc" elseif actor.id >= 100 then return "Monster" end
  return "Player"
end

local function addLabel(actor)
  local kind = kindOf(actor)
  actor.topLogoOffset = inworld.heights[kind]
  local go = template(inworld.templates[kind]):Instantiate(AppFacade.uiManager.ui3DRoot.transform, false)
  go.name = "toplogo " .. actor.id
  local label = go:GetComponent(luanet.ctype(TopLogo))
  local name = go.transform:Find("Scaler/Name").gameObject:GetComponent(luanet.ctype(CSLabel))
  -- Name and bar stay over the scene (their own entity's body included): both draw with the shared z-test-off
  -- material, and the registry keeps neighbouring labels apart so that none is drawn over another.
  name.CustomMaterial = TopLogo.toplogoZTestOffMaterial
  name.text = kind == "Monster" and ("怪物 " .. actor.id) or kind == "Npc" and "巡逻者" or ("玩家 " .. actor.id)
  label:Init(actor.entity, actor.isMainPlayer)
  go.transform:Find("Scaler/Bar").gameObject:GetComponent(luanet.ctype(SpriteRenderer)).sharedMaterial = TopLogo.toplogoZTestOffMaterial
  inworld.labels[actor] = label
  log(kind .. " " .. actor.id .. " has its head label")
end

-- A label's box (its name's, or the whole label's) as pixels from the top-left of the screen.
local function box(label, part)
  local b = label:ScreenBox(part)
  return string.format("%.0f,%.0f,%.0f,%.0f", b.X, Screen.height - b.W, b.Z, Screen.height - b.Y)
end

-- Every label as id=box@point: the box it is drawn in and the point over its entity it follows.
local function labelsLine(world)
  local camera = TopLogo.worldCamera
  local parts = {}
  for _, actor in ipairs(world.actors) do
    local label = inworld.labels[actor]
    if label and label.gameObject and label.gameObject.activeInHierarchy and camera then
      local p = camera:WorldToScreenPoint(label.topLogoPosition)
      parts[#parts + 1] = string.format("%d=%s@%.0f,%.0f", actor.id, box(label, nil), p.X, Screen.height - p.Y)
    end
  end
  return table.concat(parts, " ")
end

local function loom(world)
  for _, actor in ipairs(world.actors) do
    if actor.id == inworld.loomId and actor.entity and inworld.labels[actor] then
      local agent = actor.entity.positionAgent
      local s = agent.localScale.X == 1 and inworld.loomScale or 1
      agent.localScale = Vector3(s, s, s)
      -- Told in the next frame, once the labels were placed with the monster at its new size.
      inworld.loomTell = s ~= 1 and actor or nil
      if s == 1 then log("monster " .. actor.id .. " is its own size again") end
    end
  end
end

local function tellLoom(world)
  local actor = inworld.loomTell
  inworld.loomTell = nil
  local label = inworld.labels[actor]
  log(string.format("monster %d looms, its name at %s; labels %s", actor.id, box(label, label.transform:Find("Scaler/Name")), labelsLine(world)))
end

local function nearestMonster(world)
  local me = world.actors[1].entity:GetClientPos()
  local best, bestDistance
  for _, actor in ipairs(world.actors) do
    if kindOf(actor) == "Monster" and actor.entity then
      local d = Vector3.Distance(me, actor.entity:GetClientPos())
      if not bestDistance or d < bestDistance then best, bestDistance = actor, d end
    end
  end
  return best
end

local function numberParent()
  return AppFacade.uiManager:GetParentPrefab("Top") or AppFacade.uiManager.uiRootCanvas.transform
end

local function hit(source, target, amount)
  local p = target.entity:GetClientPos()
  local go = template(inworld.numberTemplate):Instantiate(numberParent(), false)
  go.name = "damage " .. amount
  local item = go:GetComponent(luanet.ctype(DamageNumberItem))
  local life = item:Play({ posX = p.X, posY = p.Y + inworld.heights.Monster + 0.4, posZ = p.Z, prefix = "-",
    damageStr = tostring(amount), collision = true, sourceId = source.id, targetId = target.id })
  inworld.numbers[#inworld.numbers + 1] = { item = item, go = go, left = life }
  log(string.format("monster %d takes %d (number lives %.2f s)", target.id, amount, life))
end

local function crit(target)
  local p = target.entity:GetClientPos()
  local go = template(inworld.spriteTemplate):Instantiate(nil, false)
  go.name = "crit " .. target.id
  go.transform.eulerAngles = Camera.main.transform.eulerAngles
  local label = go:GetComponent(luanet.ctype(CSSpriteDamageLabel))
  label.Color = Color(0.7, 0.2, 1, 1)
  label:StartPlay(1, inworld.crit, Vector3(p.X + 1.6, p.Y + inworld.heights.Monster + 0.9, p.Z), 1, 0)
  inworld.critAt = Time.time
  log("monster " .. target.id .. " takes a crit " .. inworld.crit)
end

-- The burst steps inside the one routine of this file (no routine is started from inside another): a hit every
-- 0.2 s, the crit with the last hit, while all three numbers still show.
local function stepBurst(world)
  local b = inworld.burst
  if not b then return end
  b.wait = b.wait - Time.deltaTime
  if b.wait > 0 then return end
  if not b.target.entity then inworld.burst = nil return end
  b.next = b.next + 1
  hit(world.actors[1], b.target, inworld.hits[b.next])
  b.wait = inworld.hitGap
  if b.next == #inworld.hits then
    crit(b.target)
    inworld.burst = nil
  end
end

local function showRevive(world)
  if not inworld.panel then
    local go = template(inworld.panelTemplate):Instantiate(numberParent(), false)
    inworld.panel = go.transform
  end
  for _, actor in ipairs(world.actors) do
    if kindOf(actor) == "Player" and not actor.isMainPlayer and actor.entity then
      local marker = template(inworld.markerTemplate):Instantiate(inworld.panel, false)
      marker:GetComponent(luanet.ctype(ReviveTargetItem)):Init(actor.entity)
      log("revive marker over player " .. actor.id)
    end
  end
end

-- The in-world UI measures from the camera that films: the main player's rig, or the map's own camera while it is off.
local function followFilmingCamera()
  local ui = AppFacade.uiManager
  local current = ui.worldCamera
  if current and current.isActiveAndEnabled then return end
  local filming = Camera.main
  if not filming then return end
  ui.worldCamera = filming
  TopLogo.worldCamera = filming
end

-- Leaving the map: its labels, numbers and markers live under the UI roots, which outlast it, so they go here.
function inworld.leave()
  for _, label in pairs(inworld.labels) do
    if label.gameObject then EngineObject.Destroy(label.gameObject) end
  end
  for _, n in ipairs(inworld.numbers) do
    n.item:ClearItem()
    EngineObject.Destroy(n.go)
  end
  if inworld.panel then EngineObject.Destroy(inworld.panel.gameObject) end
  inworld.labels, inworld.numbers = {}, {}
  inworld.panel, inworld.burst, inworld.revived, inworld.critAt, inworld.loomTell = nil, nil, nil, nil, nil
end

function inworld.run(world)
  -- The hit and revive templates load with the map, not on the first hit: a loading frame inside the burst would
  -- age its numbers by the whole load at once.
  for _, path in ipairs({ inworld.numberTemplate, inworld.spriteTemplate, inworld.panelTemplate, inworld.markerTemplate }) do
    template(path)
  end
  -- Numbers up to a second apart (their whole life) push each other, so a loading frame inside a burst keeps its rows.
  world.actors[1].getDamageNumberConfig = function() return { collisionTime = 1, collisionX = 0, collisionY = 50 } end
  coroutine.yield()
  while true do
    followFilmingCamera()
    -- A label a frame: each builds its bars and texts from the templates.
    for _, actor in ipairs(world.actors) do
      if actor.entity and not inworld.labels[actor] then
        addLabel(actor)
        break
      end
    end
    if Input.GetKeyDown(Key[inworld.hitKey]) and not inworld.burst then
      local target = nearestMonster(world)
      if target then inworld.burst = { target = target, next = 0, wait = 0 } end
    end
    stepBurst(world)
    if inworld.loomTell then tellLoom(world) end
    if Input.GetKeyDown(Key[inworld.loomKey]) then loom(world) end
    if Input.GetKeyDown(Key[inworld.reviveKey]) and not inworld.revived then
      inworld.revived = true
      showRevive(world)
    end
    if inworld.critAt and Time.time - inworld.critAt >= inworld.critTold then
      inworld.critAt = nil
      log("the crit has played " .. inworld.critTold .. " s")
    end
    for i = #inworld.numbers, 1, -1 do
      local n = inworld.numbers[i]
      n.left = n.left - Time.deltaTime
      if n.left <= 0 then
        n.item:ClearItem()
        EngineObject.Destroy(n.go)
        table.remove(inworld.numbers, i)
      end
    end
    coroutine.yield()
  end
end

return inworld
