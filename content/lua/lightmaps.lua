-- Baked light of the sample's maps: entering a map that has a stored light-map record
-- ("scene/level/<map>/<map>_lightmap.asset") has the game manager apply it - the map's first light-map entry, its
-- named lights under root/light/mainlight and its light settings. The log tells what the table then holds.
local lightmaps = {}

lightmaps.scenes = { demo = true }

function lightmaps.onSceneStart(name)
  if not lightmaps.scenes[name] then return end
  AppFacade.gameManager:SetLightMap(name)
  local table = LightmapSettings.lightmaps
  local first = table.Length > 0 and table[0] or nil
  local colour = first and first.lightmapColor
  GameLog.Log(string.format("lightmaps: %s entered, %d light maps, the first lit by %s", name, table.Length,
    colour and colour.name or "nothing"))
end

return lightmaps
