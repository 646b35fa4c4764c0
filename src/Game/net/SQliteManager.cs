using Engine;
using Engine.Assets;
using NLua;
using Platform.Lua;
using SQLite;
using SQLitePCL;
using SQliteUtils;

namespace TQ.Mgr;

/// <summary>
/// The local chat history in "sqlite/quillondata.db" of the persistent data folder, copied from the package on
/// first run: generic table operations for the scripts over the object-relational layer, and the chat queries.
/// Every operation gives its empty result without a connection; database errors pass to the Lua caller. The
/// typed operations bind their values as parameters. For a statement of the scripts' own, the way is
/// <see cref="ExecuteSql(string, LuaTable)"/>: "?" placeholders bound to values, so chat text is never part of
/// the statement. <see cref="ExecuteSql(string)"/> runs the text as written, one statement only, and warns.
/// </summary>
public class SQliteManager : IDisposable
{
    public const string DB_NAME = "quillondata.db";
    public const string SQLITE_STR = "sqlite";

    public SQLiteConnection? connection { get; private set; }

    public SQliteManager()
    {
        var folder = string.Format("{0}/{1}", App.persistentDataPath, SQLITE_STR);
        var path = string.Format("{0}/{1}", folder, DB_NAME);
        connection = ChatDatabaseFile.Open(folder, path);
        Log.Info("Sqlite Final PATH " + path);
    }

    bool _warnedUnbound;

    /// <summary>
    /// Runs <paramref name="sqlStr"/> as written: one statement, or an error when the text holds more (what a
    /// value pasted into it would smuggle in). Text that came from players belongs in the bound form's values;
    /// the first call of a manager says so in the log.
    /// </summary>
    public int ExecuteSql(string sqlStr)
    {
        if (connection is null) return 0;
        if (!_warnedUnbound)
        {
            _warnedUnbound = true;
            Log.Warning("SQliteManager.ExecuteSql(sql) runs its text as written; put values in \"?\" placeholders and pass them with ExecuteSql(sql, args)");
        }
        if (StatementCount(connection, sqlStr) > 1)
            throw new ArgumentException("ExecuteSql(sql) runs one statement, and this text holds more; run each by itself, its values bound with ExecuteSql(sql, args)");
        return connection.Execute(sqlStr);
    }

    /// <summary>Runs one statement with its "?" placeholders bound, in order, to the array part of <paramref name="args"/>.</summary>
    public int ExecuteSql(string sqlStr, LuaTable args) => connection?.Execute(sqlStr, ArrayPart(args).ToArray()) ?? 0;

    public int CreateTable(object type) => connection is null ? 0 : (int)connection.CreateTable(RowType(type));

    public int DropTable(object type) => connection?.DropTable(connection.GetMapping(RowType(type))) ?? 0;

    public int Insert(object obj) => connection?.Insert(obj) ?? 0;

    public int InsertOrReplace(object obj) => connection?.InsertOrReplace(obj) ?? 0;

    public int InsertAll(LuaTable luatable) => connection?.InsertAll(ArrayPart(luatable).OfType<object>().ToList()) ?? 0;

    public int Delete(object primaryKey, object type) => connection?.Delete(primaryKey, connection.GetMapping(RowType(type))) ?? 0;

    public int DeleteAll(object type) => connection?.DeleteAll(connection.GetMapping(RowType(type))) ?? 0;

    public int Update(object obj) => connection?.Update(obj) ?? 0;

    public int Update(object obj, object type) => connection?.Update(obj, RowType(type)) ?? 0;

    public int UpdateAll(LuaTable objtable) => connection?.UpdateAll(ArrayPart(objtable).OfType<object>().ToList()) ?? 0;

    public object? Find(object primaryKey, object type) => connection?.Find(primaryKey, connection.GetMapping(RowType(type)));

    public List<ChatRecord> FindAllChatRecord() => connection?.Table<ChatRecord>().ToList() ?? [];

    /// <summary>The records of one conversation or channel, at most <paramref name="cnt"/>, in table order.</summary>
    public List<ChatRecord> FindRecordsByGbIdOrChannelID(long mygbId, long gbid, long channelID, int cnt)
    {
        if (connection is null || cnt <= 0) return [];
        return connection.Table<ChatRecord>()
            .Where(r => r.mygbId == mygbId && (r.gbId == gbid || r.channelID == channelID))
            .Take(cnt)
            .ToList();
    }

    /// <summary>
    /// Trims one conversation (both directions of the pair) to <paramref name="limit"/> rows by deleting the
    /// oldest; true when rows were deleted.
    /// </summary>
    public bool CheckChatRecordLimit(long mygbId, long gbid, long channelID, int limit)
    {
        if (connection is null) return false;
        var rows = connection.Table<ChatRecord>()
            .Where(r => r.mygbId == mygbId
                        && ((r.gbId == gbid && r.channelID == channelID) || (r.gbId == channelID && r.channelID == gbid)))
            .OrderBy(r => r.time)
            .ToList();
        if (rows.Count <= limit) return false;
        int excess = rows.Count - limit;
        connection.RunInTransaction(() =>
        {
            for (int i = 0; i < excess; i++) connection.Delete<ChatRecord>(rows[i].id);
        });
        return true;
    }

    /// <summary>
    /// The statements in <paramref name="sql"/> as SQLite compiles them one after another (blank and comment-only
    /// stretches are none); a remainder that does not compile counts as one, since it is not part of the first.
    /// </summary>
    static int StatementCount(SQLiteConnection db, string sql)
    {
        int count = 0;
        string rest = sql;
        while (!string.IsNullOrWhiteSpace(rest))
        {
            int rc = raw.sqlite3_prepare_v2(db.Handle, rest, out var statement, out string tail);
            using (statement)
            {
                if (rc != raw.SQLITE_OK) return count + 1;
                if (!statement.IsInvalid) count++;
            }
            if (tail.Length >= rest.Length) break;
            rest = tail;
        }
        return count;
    }

    /// <summary>The row class a script named by its class table; anything else is the caller's error.</summary>
    static Type RowType(object type)
        => LuaClassRegistry.TypeOf(type) ?? throw new ArgumentException($"{type} is not a row class");

    static IEnumerable<object?> ArrayPart(LuaTable table)
    {
        for (long i = 1; table[i] is { } value; i++) yield return value;
    }

    public void Dispose()
    {
        connection?.Dispose();
        connection = null;
    }
}
