-- Where points of the world show on the screen, through the camera that draws: the main player's rig camera once it
-- has taken the view from the map's own (it carries the "MainCamera" tag from then on), before that the map's camera,
-- and without a main camera the enabled one drawn first.
local screen = {}

function screen.camera()
  local main = Camera.main
  if main then return main end
  local cameras = Camera.allCameras
  return cameras.Count > 0 and cameras[0] or nil
end

-- "x,y" in pixels from the top left ("?" while no camera draws).
function screen.point(p)
  local camera = screen.camera()
  if not camera then return "?" end
  local s = camera:WorldToScreenPoint(p)
  return string.format("%.0f,%.0f", s.X, Screen.height - s.Y)
end

return screen
