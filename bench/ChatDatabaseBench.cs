using BenchmarkDotNet.Attributes;
using Engine;
using Microsoft.Data.Sqlite;
using SQliteUtils;
using TQ.Mgr;

namespace Bench;

/// <summary>
/// The chat history's typed operations against plain prepared statements: 10,000 rows inserted in one transaction,
/// then one conversation read back, each on a fresh database file.
/// </summary>
[MemoryDiagnoser]
public class ChatDatabaseBench
{
    const int Rows = 10_000;

    string _root = null!;
    EngineLoop _engine = null!;
    int _run;

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "chat-bench-" + Guid.NewGuid().ToString("N"));
        _engine = BenchEngine.Create(_root);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _engine.Dispose();
        SqliteConnection.ClearAllPools();
        Directory.Delete(_root, true);
    }

    [IterationSetup]
    public void FreshFile()
    {
        var folder = Path.Combine(App.persistentDataPath, "sqlite");
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
        _run++;
    }

    static ChatRecord Row(int i) => new()
    {
        mygbId = 1, gbId = i % 50, channelID = 7, channelType = 2, rolename = "role" + i, text = "message " + i, time = i,
    };

    [Benchmark]
    public int Manager()
    {
        using var db = new SQliteManager();
        db.CreateTable(typeof(ChatRecord));
        db.connection!.RunInTransaction(() =>
        {
            for (int i = 0; i < Rows; i++) db.Insert(Row(i));
        });
        return db.FindRecordsByGbIdOrChannelID(1, 3, 99, Rows).Count;
    }

    [Benchmark(Baseline = true)]
    public int PreparedStatements()
    {
        var folder = Path.Combine(App.persistentDataPath, "sqlite");
        Directory.CreateDirectory(folder);
        using var connection = new SqliteConnection($"Data Source={Path.Combine(folder, "plain" + _run + ".db")};Pooling=False");
        connection.Open();
        using (var create = connection.CreateCommand())
        {
            create.CommandText = "CREATE TABLE ChatRecord (id INTEGER PRIMARY KEY AUTOINCREMENT, mygbId INTEGER, gbId INTEGER, channelType INTEGER, channelID INTEGER, rolename TEXT, text TEXT, time INTEGER)";
            create.ExecuteNonQuery();
        }
        using (var transaction = connection.BeginTransaction())
        using (var insert = connection.CreateCommand())
        {
            insert.CommandText = "INSERT INTO ChatRecord (mygbId, gbId, channelType, channelID, rolename, text, time) VALUES ($my, $gb, $type, $channel, $role, $text, $time)";
            var p = new[] { "$my", "$gb", "$type", "$channel", "$role", "$text", "$time" }.Select(n => insert.Parameters.Add(new SqliteParameter { ParameterName = n })).ToArray();
            insert.Prepare();
            for (int i = 0; i < Rows; i++)
            {
                var row = Row(i);
                p[0].Value = row.mygbId; p[1].Value = row.gbId; p[2].Value = row.channelType; p[3].Value = row.channelID;
                p[4].Value = row.rolename; p[5].Value = row.text; p[6].Value = row.time;
                insert.ExecuteNonQuery();
            }
            transaction.Commit();
        }
        using var query = connection.CreateCommand();
        query.CommandText = "SELECT * FROM ChatRecord WHERE mygbId = $my AND (gbId = $gb OR channelID = $channel) LIMIT $n";
        query.Parameters.AddWithValue("$my", 1L);
        query.Parameters.AddWithValue("$gb", 3L);
        query.Parameters.AddWithValue("$channel", 99L);
        query.Parameters.AddWithValue("$n", Rows);
        int count = 0;
        using var reader = query.ExecuteReader();
        while (reader.Read()) count++;
        return count;
    }
}
