using Engine;
using Game.Tests.Core;
using TQ.Mgr;

namespace Game.Tests.Net;

/// <summary>The scripts' host with the shipped chat database in the package, as a fresh install has it; a script's "db" is closed at the end.</summary>
public abstract class ChatDatabaseFixture : ScriptHostFixture
{
    protected ChatDatabaseFixture()
    {
        Directory.CreateDirectory(App.streamingAssetsPath);
        File.Copy(ShippedDatabase, Path.Combine(App.streamingAssetsPath, SQliteManager.DB_NAME));
    }

    protected static string ShippedDatabase => Path.Combine(Game.Tests.UI.BootUiFixture.RepositoryRoot(), "content", "package", SQliteManager.DB_NAME);

    public override void Dispose()
    {
        Lua("if db then db:Dispose() end");
        base.Dispose();
    }
}
