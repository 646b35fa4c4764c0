-- The graphic quality switch of the sample: the login scene applies the stored level ("performanceLevel", 1 when
-- absent) to its own switch (LoginSceneQuality), and in the demo map keypad 5 steps the level 1 -> 3 -> 5 -> 1,
-- stores it and has every adapter that follows a change at once (GraphicQualityAdapter.immediately) apply it; the
-- lit room's props and embers hide at the lower levels, one per frame. The level also sets the main camera's
-- bloom through the quality switches (QualitySettingsHelper): high with four blur iterations at 1, two at 3, and
-- cheap with one at 5, which the bloom pass draws as more or fewer pyramid levels. Each step is told in the log.
local quality = {}

quality.key = "Keypad5"
quality.settingKey = "performanceLevel"
quality.cycle = { [1] = 3, [3] = 5, [5] = 1 }
quality.switchFrames = 8

quality.bloom = { [1] = { high = true, iterations = 4 }, [3] = { high = true, iterations = 2 }, [5] = { high = false, iterations = 1 } }

local function level() return PrefsUtil.GetInt(quality.settingKey, 1) end

local function applyBloom(at)
  local camera = Camera.main
  local chosen = quality.bloom[at]
  if not camera or not chosen then return end
  if not QualitySettingsHelper.CheckBloom() then camera.gameObject:AddComponent("TQ.Render.Bloom") end
  QualitySettingsHelper.SetBloomHighQuality(chosen.high)
  QualitySettingsHelper.SetBloomBlurIterations(chosen.iterations)
  GameLog.Log(string.format("quality: bloom %s, %d blur iterations", QualitySettingsHelper.GetBloomHighQuality() and "high" or "cheap",
    QualitySettingsHelper.GetBloomBlurIterations()))
end

local function keys()
  while true do
    coroutine.yield()
    if Input.GetKeyDown(Key[quality.key]) then
      local nextLevel = quality.cycle[level()] or 1
      PrefsUtil.SetInt(quality.settingKey, nextLevel)
      applyBloom(nextLevel)
      GraphicQualityAdapter.RefreshAllImmediatelyAdapter()
      local adapters = GraphicQualityAdapter.immediatelyAdapterSet.Count
      GameLog.Log(string.format("quality: performanceLevel %d, %d adapters refreshed", nextLevel, adapters))
      -- The adapters switch one object per frame: a few frames on, every switch is made.
      for _ = 1, quality.switchFrames do coroutine.yield() end
      GameLog.Log(string.format("quality: performanceLevel %d shown", nextLevel))
    end
  end
end

function quality.onSceneStart(name)
  if quality.keysRoutine then routine.stop(quality.keysRoutine) end
  quality.keysRoutine = nil
  if name == "login" then
    local switch = LoginSceneQuality.loginSceneQuality
    if switch then
      switch:SetQuality(level())
      GameLog.Log("quality: login scene at level " .. level())
    end
  elseif name == "demo" then
    applyBloom(level())
    quality.keysRoutine = routine.start(keys)
  end
end

return quality
