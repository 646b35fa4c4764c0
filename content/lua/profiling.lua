-- Sample data for the debug tool's profiler pages (development builds): typed keys counted under the counter
-- category "demo", a list that grows by one entry a second for the collection page, and two effect textures made
-- from one picture, which the Memory/Texture page marks as a duplicate.
local profiling = {}

profiling.EFFECT_PICTURE = "fx_glow"

local function effectTexture()
  local tex = Texture2D(64, 64, TextureFormat.RGBA32, false, profiling.EFFECT_PICTURE)
  for y = 0, 63, 8 do
    for x = 0, 63, 8 do tex:SetPixel(x, y, Color(1, 0.8, 0.2, 1)) end
  end
  tex:Apply()
  return tex
end

function profiling.start()
  ProfilerSample.Reset()
  -- Held here for the whole run: the two effects' copies of the same picture.
  profiling.effects = { effectTexture(), effectTexture() }
  -- Both count for the whole run, whichever level is shown: kept routines.
  routine.keep(function()
    while true do
      local typed = Input.inputString
      for _, code in utf8.codes(typed) do CounterEx.Add("demo", "key " .. utf8.char(code), 1) end
      coroutine.yield()
    end
  end)
  routine.keep(function()
    while true do
      coroutine.yield(1)
      ProfilerSample.Grow(Time.time)
    end
  end)
end

return profiling
