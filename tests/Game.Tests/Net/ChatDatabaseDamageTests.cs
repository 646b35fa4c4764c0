using Engine;
using Platform.Lua;
using TQ.Mgr;

namespace Game.Tests.Net;

/// <summary>
/// The chat history when its file is damaged or a script's statement reaches outside it, through the scripts' calls:
/// a damaged file is set aside and an empty history starts (the game goes on); attaching, copying out and loading
/// native code are refused.
/// </summary>
public sealed class ChatDatabaseDamageTests : ChatDatabaseFixture
{
    static string Folder => Path.Combine(App.persistentDataPath, SQliteManager.SQLITE_STR);

    static string DatabasePath => Path.Combine(Folder, SQliteManager.DB_NAME);

    const string Store = """
        db = SQliteManager(); db:CreateTable(ChatRecord)
        function add(text)
          local r = ChatRecord()
          r.mygbId = 1; r.gbId = 2; r.channelID = 3; r.time = 4; r.text = text
          return db:Insert(r)
        end
        """;

    /// <summary>A history of many rows, so that a cut leaves part of its pages.</summary>
    void FillHistory()
    {
        Lua(Store + "\nfor i = 1, 300 do add(string.rep('line ' .. i, 8)) end\ndb:Dispose(); db = nil");
    }

    [Theory]
    [InlineData("garbage", DatabasePathKind.File)]
    [InlineData("cut at 5,000 bytes", DatabasePathKind.File)]
    [InlineData("a bad header page", DatabasePathKind.File)]
    [InlineData("a folder in the file's place", DatabasePathKind.Folder)]
    [InlineData("a file in the folder's place", DatabasePathKind.ParentFile)]
    public void ADamagedHistory_IsSetAside_AndAnEmptyOneStoresAndKeeps(string damage, DatabasePathKind setAside)
    {
        FillHistory();
        switch (damage)
        {
            case "garbage": File.WriteAllBytes(DatabasePath, Enumerable.Range(0, 20_000).Select(i => (byte)(i * 7919)).ToArray()); break;
            case "cut at 5,000 bytes": File.WriteAllBytes(DatabasePath, File.ReadAllBytes(DatabasePath)[..5000]); break;
            case "a bad header page":
                var bytes = File.ReadAllBytes(DatabasePath);
                Array.Fill(bytes, (byte)0xEE, 0, 100);
                File.WriteAllBytes(DatabasePath, bytes);
                break;
            case "a folder in the file's place":
                File.Delete(DatabasePath);
                Directory.CreateDirectory(Path.Combine(DatabasePath, "inside"));
                break;
            default:
                Directory.Delete(Folder, recursive: true);
                File.WriteAllText(Folder, "not a folder");
                break;
        }

        Lua(Store + "\nadd('after the damage')");

        Assert.Equal("after the damage", Assert.Single((List<SQliteUtils.ChatRecord>)Lua("return db:FindAllChatRecord()")[0]!).text);
        var aside = (setAside == DatabasePathKind.ParentFile ? Folder : DatabasePath) + ".unreadable";
        Assert.True(setAside == DatabasePathKind.Folder ? Directory.Exists(aside) : File.Exists(aside), $"{damage}: {aside} kept");
        Assert.Single(Logged.Texts(LogType.Warning), w => w.StartsWith("Sqlite"));
        Lua("db:Dispose(); db = SQliteManager()");
        Assert.Equal("after the damage", Lua("return db:FindAllChatRecord()[0].text")[0]);
    }

    public enum DatabasePathKind { File, Folder, ParentFile }

    [Theory]
    [InlineData("ATTACH DATABASE '{outside}' AS other")]
    [InlineData("VACUUM INTO '{outside}'")]
    [InlineData("SELECT load_extension('{outside}')")]
    public void AStatementReachingOutsideTheDatabase_IsRefused_AndWritesNothing(string statement)
    {
        var outside = Path.Combine(Engine.Root, "outside.db");
        Lua(Store + "\nadd('kept')");

        var result = Lua($"return pcall(function() return db:ExecuteSql([[{statement.Replace("{outside}", outside)}]]) end)");

        Assert.Equal(false, result[0]);
        Assert.False(File.Exists(outside), $"{statement} made {outside}");
        Assert.Equal("kept", Lua("return db:FindAllChatRecord()[0].text")[0]);
        // A plain VACUUM stays inside the file and still runs.
        Assert.Equal(true, Lua("return (pcall(function() db:ExecuteSql('VACUUM') end))")[0]);
    }
}
