-- The scene areas of the demo map: on entering the map the player is tracked, and the areas' Lua actions say who
-- entered or left which area. The rectangle's action names its functions by path; the triangle's gets them here.
local areas = { MAP = "town" }

-- The object of the last call, for whoever wants to react to it.
areas.last = nil

function areas.onEnter(transform, args)
  areas.last = transform
  GameLog.Log("entered " .. tostring(args))
end

function areas.onLeave(transform, args)
  areas.last = transform
  GameLog.Log("left " .. tostring(args))
end

function areas.onSceneStart(view)
  if Scenes.active.name ~= areas.MAP then return end
  local triangle = GameObject.Find("AreaTriangle")
  if triangle then
    triangle:GetComponent("SceneAreaActionLua"):SetCallbacks(areas.onEnter, areas.onLeave)
  end
  local player = GameObject.Find("Player")
  if player then
    SceneArea.AddObject(player.transform)
    GameLog.Log("areas: tracking " .. player.name)
  end
end

return areas
