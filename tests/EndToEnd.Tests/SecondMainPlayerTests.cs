namespace EndToEnd.Tests;

/// <summary>
/// A game script makes a second main player on the demo map while the sample's routines still drive the first: the
/// first goes, the routines on it end or carry on without raising, and the map's leave at the quit runs through.
/// </summary>
public sealed class SecondMainPlayerTests
{
    // Added to the end of the extracted scripts' "main.lua" after a first run put them in the data folder.
    const string SecondPlayer = """

        -- once the demo map's entities are placed, a second main player is made as the map makes its own
        do
          local world = require("world")
          local enter = world.enter
          function world.enter()
            enter()
            routine.start(function()
              while world.enterRoutine do coroutine.yield() end
              coroutine.yield(1)
              local actor = setmetatable({ id = 9, isMainPlayer = true, server = {} }, getmetatable(world.actors[1]))
              AppFacade.entityManager:CreateEntity("Player", actor)
              actor.entity:SetAgentPosition(Vector4(1, 0, 1, 0))
              GameLog.Log("second main player made: " .. tostring(EntityMainPlayer.p == actor.entity))
              coroutine.yield(world.walkSeconds + 2)
              GameLog.Log("second main player: first player reads " .. tostring(world.actors[1].entity.gameObject))
            end)
          end
        end
        """;

    [Fact]
    public async Task ASecondMainPlayer_LeavesTheSamplesRoutinesRunning_AndTheMapLeavesCleanly()
    {
        var dir = Directory.CreateTempSubdirectory("client-second-player-");
        await using var server = new DevServer.DevServerHost(new DevServer.DevServerOptions { Port = 0 });
        server.Start();
        try
        {
            var data = Path.Combine(dir.FullName, "data");
            ClientProcess.Result Run(string quitOn) => ClientProcess.Run(TimeSpan.FromSeconds(240),
                "--headless", "--frames", "6000", "--data", data, "--server", server.HttpAddress.ToString(), "--quit-on", quitOn);

            var first = Run("login scene started");
            Assert.True(first.ExitCode == 0, first.Output);
            File.AppendAllText(Path.Combine(data, "STAB", "lua", "main.lua"), SecondPlayer);

            var second = Run("second main player: first player reads");
            Assert.True(second.ExitCode == 0, second.Output);
            Assert.Contains("second main player made: true", second.Output);
            Assert.Contains("second main player: first player reads nil", second.Output);
            Assert.Contains("demo map: the main player was replaced, its walk ends", second.Output);
            var after = second.Output[second.Output.IndexOf("second main player made", StringComparison.Ordinal)..];
            Assert.Contains("scene left", after);
            foreach (var fault in new[] { "exception:", "bound call failed" })
                Assert.False(after.Contains(fault, StringComparison.Ordinal), after);
        }
        finally { dir.Delete(true); }
    }
}
