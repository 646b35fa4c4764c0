namespace EndToEnd.Tests;

/// <summary>
/// A game script breaks objects of the login scene so that their destroy at the quit trips over them: a destroy callback
/// moves objects out of the tree being destroyed, an object is parented under one already destroyed, a member is set
/// that scripts may not set. The quit destroys everything all the same, the client exits 0 and the session's stored
/// settings are on disk.
/// </summary>
public sealed class ScriptBrokenObjectsQuitTests
{
    // Added to the end of the extracted scripts' "main.lua" after a first run put them in the data folder.
    const string Breaker = """

        -- breaks objects of the login scene as it starts
        do
          local start, leave = tq.SceneAdapter.start, tq.SceneAdapter.onDestroy
          local moved = {}
          function tq.SceneAdapter.start(view)
            if view.gameObject.name == "broken view" then return end
            start(view)
            if view.gameObject.scene.name ~= "login" then return end
            StoredSettings.SetString("brokenQuit", "saved")
            local root, a, b = GameObject("broken root"), GameObject("broken a"), GameObject("broken b")
            moved = { a.transform, b.transform }
            for _, t in ipairs(moved) do t:SetParent(root.transform) end
            local broken = GameObject("broken view")
            broken.transform:SetParent(root.transform)
            broken:AddComponent("SceneView")
            local gone = GameObject("broken gone")
            local held = gone.transform
            EngineObject.DestroyNow(gone)
            pcall(function() GameObject("broken child").transform:SetParent(held) end)
            pcall(function() root.transform = nil end)
            GameLog.Log("broken: ready")
          end
          function tq.SceneAdapter.onDestroy(view)
            if view.gameObject.name ~= "broken view" then return leave(view) end
            for _, t in ipairs(moved) do t:SetParent(nil) end
            GameLog.Log("broken: objects moved out while destroyed")
          end
        end
        """;

    [Fact]
    public async Task AScriptThatBrokeObjects_QuitsCleanly_AndTheSettingsAreSaved()
    {
        var dir = Directory.CreateTempSubdirectory("client-broken-quit-");
        await using var server = new DevServer.DevServerHost(new DevServer.DevServerOptions { Port = 0 });
        server.Start();
        try
        {
            var data = Path.Combine(dir.FullName, "data");
            ClientProcess.Result Run(string quitOn) => ClientProcess.Run(TimeSpan.FromSeconds(120),
                "--headless", "--frames", "1500", "--data", data, "--server", server.HttpAddress.ToString(), "--quit-on", quitOn);

            var first = Run("login scene started");
            Assert.True(first.ExitCode == 0, first.Output);
            var main = Path.Combine(data, "STAB", "lua", "main.lua");
            File.AppendAllText(main, Breaker);

            var second = Run("broken: ready");
            Assert.True(second.ExitCode == 0, second.Output);
            Assert.Contains("quit after \"broken: ready\"", second.Output);
            Assert.Contains("broken: objects moved out while destroyed", second.Output);
            Assert.Contains("cannot parent broken child under broken gone: it was destroyed", second.Output);
            Assert.Contains("GameObject.transform cannot be set by scripts", second.Output);
            var settings = File.ReadAllText(Path.Combine(data, "settings.json"));
            Assert.Contains("\"brokenQuit\"", settings);
        }
        finally { dir.Delete(true); }
    }
}
