using Engine;
using Engine.Assets;
using SQLite;
using SQLitePCL;

namespace TQ.Mgr;

/// <summary>
/// Opens the chat history's database file so that nothing on the disk can stop the game: a damaged file (garbage, a
/// cut file, a bad header, a folder in its place, a file in its folder's place) is set aside as ".unreadable" and
/// an empty history starts, with one log line; where the data folder cannot be written the history lives in memory
/// for the session and is not saved. Statements that reach outside the database (attaching another file, copying
/// it elsewhere, loading native code) are refused on every connection it gives.
/// </summary>
static class ChatDatabaseFile
{
    const SQLiteOpenFlags Flags = SQLiteOpenFlags.ReadWrite | SQLiteOpenFlags.Create | SQLiteOpenFlags.FullMutex;

    public static SQLiteConnection Open(string folder, string path)
    {
        var connection = TryOpen(folder, path, setAsideDamage: true) ?? TryOpen(folder, path, setAsideDamage: false);
        if (connection is null)
        {
            Log.Warning($"Sqlite {path} cannot be written; the chat history of this session is kept in memory and not saved");
            connection = new SQLiteConnection(":memory:", Flags);
        }
        StatementGuard.Install(connection);
        return connection;
    }

    /// <summary>The file's connection, checked readable and writable; null when it is not (what was damaged is set aside first).</summary>
    static SQLiteConnection? TryOpen(string folder, string path, bool setAsideDamage)
    {
        if (!MakeRoom(folder, path)) return null;
        if (!File.Exists(path) && PackageFiles.ReadAllBytes(SQliteManager.DB_NAME) is { } shipped)
        {
            try
            {
                File.WriteAllBytes(path, shipped);
                Log.Info("Sqlite copy from StreamingAssets");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        }
        SQLiteConnection? connection = null;
        try
        {
            connection = new SQLiteConnection(path, Flags);
            var check = connection.ExecuteScalar<string>("PRAGMA quick_check");
            if (check != "ok") throw SQLiteException.New(SQLite3.Result.Corrupt, "quick check: " + check);
            // A small write: a read-only file or folder shows here, not at the scripts' first insert.
            connection.Execute("CREATE TABLE IF NOT EXISTS \"__write_check\" (x INTEGER)");
            connection.Execute("DROP TABLE IF EXISTS \"__write_check\"");
            return connection;
        }
        catch (SQLiteException e)
        {
            connection?.Dispose();
            if (e.Result is SQLite3.Result.ReadOnly or SQLite3.Result.CannotOpen or SQLite3.Result.IOError || !setAsideDamage) return null;
            Log.Warning($"Sqlite {path} is damaged ({e.Message}); set aside as {path}.unreadable, starting an empty chat history");
            SetAside(path);
            foreach (var companion in new[] { path + "-journal", path + "-wal", path + "-shm" })
                if (File.Exists(companion)) SetAside(companion);
            return null;
        }
    }

    /// <summary>Makes sure the folder is a folder and the file's place is not a folder; false when that cannot be done.</summary>
    static bool MakeRoom(string folder, string path)
    {
        try
        {
            if (File.Exists(folder))
            {
                Log.Warning($"Sqlite folder {folder} is a file; set aside as {folder}.unreadable");
                SetAside(folder);
            }
            Directory.CreateDirectory(folder);
            if (Directory.Exists(path))
            {
                Log.Warning($"Sqlite {path} is a folder; set aside as {path}.unreadable");
                var aside = path + ".unreadable";
                if (Directory.Exists(aside)) Directory.Delete(aside, recursive: true);
                else if (File.Exists(aside)) File.Delete(aside);
                Directory.Move(path, aside);
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    static void SetAside(string file)
    {
        var aside = file + ".unreadable";
        if (Directory.Exists(aside)) Directory.Delete(aside, recursive: true);
        File.Move(file, aside, overwrite: true);
    }

    /// <summary>Refuses, for every statement of a connection, what would reach files or code outside its database.</summary>
    static class StatementGuard
    {
        const int Ok = 0, Deny = 1;
        const int Attach = 24, Detach = 25, Function = 31;

        // Kept here so the native side's callback stays alive as long as any connection.
        static readonly strdelegate_authorizer Check = Authorize;

        public static void Install(SQLiteConnection connection)
        {
            if (raw.sqlite3_set_authorizer(connection.Handle, Check, null) != raw.SQLITE_OK)
                throw new InvalidOperationException("the chat database's statement check could not be installed");
        }

        static int Authorize(object userData, int action, string param0, string param1, string dbName, string trigger) => action switch
        {
            // A plain VACUUM attaches its own temporary copy under an empty name; "VACUUM INTO" and ATTACH name a file.
            Attach => string.IsNullOrEmpty(param0) ? Ok : Deny,
            Detach => Deny,
            Function when string.Equals(param1, "load_extension", StringComparison.OrdinalIgnoreCase) => Deny,
            _ => Ok,
        };
    }
}
