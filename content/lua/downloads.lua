-- The sample's background work after the boot: the server list, the remaining sub-packages, the switch
-- configuration and the sample player's head picture (from the server of the switch configuration).
local downloads = {}

downloads.messages = { "SERVER_LIST_LOADED", "SERVER_LIST_DLOAD_ERR", "SERVER_LIST_DLOAD_EMPTY",
  "SERVER_LIST_DLOAD_DISABLE", "SDK_HEAD_PICTURE_SUCCESS", "SWITCH_CONFIG_LOAD_SUCCESS", "APPLY_EX_PATCH_SUC" }

downloads.player = "sample_player"

function downloads.start()
  TargetResourcesUpdater.Instance:StartSmallBundlesDownload()
  ServerListUpdater.instance:StartDownloadList()
  SwitchConfigUpdater.instance:StartDownload("")
  local head = string.gsub(PUtil.configUrl, "switch_config%.json.*$", "head/sample.png")
  if head ~= PUtil.configUrl then
    TargetResourcesUpdater.Instance:SavaHeadLocalInfo({ downloads.player }, { head })
  end
  -- Extra content the server offers is fetched in game; the patches fetched ahead follow it.
  local resources = ResourcesUpdater.instance
  if resources.exPatchList.Count > 0 then
    GameLog.Log(string.format("extra content: %.6f MB to fetch", resources:GetExResSize()))
    resources:InGameStartDownPatch(resources.exPatchList, PatchType.Ex)
  end
end

function downloads.onEvent(name, body)
  if name == "APPLY_EX_PATCH_SUC" then
    GameLog.Log(string.format("extra content applied: %.6f MB left", ResourcesUpdater.instance:GetExResSize()))
  elseif name == "SWITCH_CONFIG_LOAD_SUCCESS" then
    GameLog.Log("switch config: " .. tostring(body))
  elseif name == "SDK_HEAD_PICTURE_SUCCESS" then
    local picture = TargetResourcesUpdater.Instance:LoadOneImage(downloads.player, 4)
    GameLog.Log("head picture: " .. (picture and (picture.width .. "x" .. picture.height) or "none"))
  elseif name == "SERVER_LIST_LOADED" then
    GameLog.Log("server list: " .. ServerListUpdater.servDict.Count .. " groups")
  elseif name == "SERVER_LIST_DLOAD_ERR" or name == "SERVER_LIST_DLOAD_EMPTY" or name == "SERVER_LIST_DLOAD_DISABLE" then
    GameLog.Log("server list: " .. name)
  end
end

return downloads
