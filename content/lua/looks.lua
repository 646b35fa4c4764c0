-- The main player's look in the demo map: keypad 7 makes the main player half transparent (a CharacterAlphaCtrl on its
-- model puts the blending character shader on its materials and sets alpha 128), and keypad 7 again makes it opaque
-- once more (disabling the component puts back the materials' own shader, colours and render state). Each step is told
-- in the log.
local looks = {}

looks.alphaKey = "Keypad7"
looks.alpha = 128
looks.alphaShader = "SRP/Charactor"

local function log(text) GameLog.Log("looks: " .. text) end

local function toggleAlpha(player)
  -- The whole player: its stand-in body and, once dressed, the avatar under its model root.
  local root = player.gameObject
  local ctrl = root:GetComponent("CharacterAlphaCtrl")
  if ctrl and ctrl.enabled then
    ctrl.enabled = false
    return log("the main player is opaque again")
  end
  if ctrl then ctrl.enabled = true else
    ctrl = root:AddComponent("CharacterAlphaCtrl")
    ctrl.shaderName = looks.alphaShader
    ctrl:UpdateParams(true)
  end
  ctrl:SetAlpha(looks.alpha)
  log(string.format("the main player is drawn at alpha %d (%d materials)", looks.alpha, ctrl.matDatas.Count))
end

local function keys(player)
  while player.gameObject do
    coroutine.yield()
    if Input.GetKeyDown(Key[looks.alphaKey]) then toggleAlpha(player) end
  end
end

function looks.enter(world)
  local player = world.actors[1] and world.actors[1].entity
  if player then routine.start(function() keys(player) end) end
end

return looks
