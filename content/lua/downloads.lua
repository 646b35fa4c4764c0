-- The sample's background work after the boot: the server list and the remaining sub-packages.
local downloads = {}

downloads.messages = { "SERVER_LIST_LOADED", "SERVER_LIST_DLOAD_ERR", "SERVER_LIST_DLOAD_EMPTY",
  "SERVER_LIST_DLOAD_DISABLE", "SDK_HEAD_PICTURE_SUCCESS" }

function downloads.start()
  TargetResourcesUpdater.Instance:StartSmallBundlesDownload()
  ServerListUpdater.instance:StartDownloadList()
end

function downloads.onEvent(name)
  if name == "SERVER_LIST_LOADED" then
    GameLog.Log("server list: " .. ServerListUpdater.servDict.Count .. " groups")
  elseif name == "SERVER_LIST_DLOAD_ERR" or name == "SERVER_LIST_DLOAD_EMPTY" or name == "SERVER_LIST_DLOAD_DISABLE" then
    GameLog.Log("server list: " .. name)
  end
end

return downloads
