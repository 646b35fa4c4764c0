using Engine;
using Platform.Lua;
using SQliteUtils;
using TQ.Mgr;

namespace Game.Tests.Net;

/// <summary>The chat history as the scripts use it: created from Lua, filled and trimmed through the typed operations.</summary>
public sealed class ChatDatabaseTests : ChatDatabaseFixture
{
    string DatabasePath => Path.Combine(App.persistentDataPath, "sqlite", SQliteManager.DB_NAME);

    const string AddRecord = """
        function add(my, other, channel, time, text)
          local r = ChatRecord()
          r.mygbId = my; r.gbId = other; r.channelID = channel; r.time = time; r.text = text
          return db:Insert(r)
        end
        """;

    [Fact]
    public void FirstRun_CopiesTheShippedFile_AndTheSecondRunKeepsWhatWasStored()
    {
        Lua("db = SQliteManager(); db:CreateTable(ChatRecord)" + "\n" + AddRecord + "\nadd(1, 2, 3, 10, 'kept')\ndb:Dispose()");
        Assert.True(File.Exists(DatabasePath));
        Assert.Single(Logged.Texts(LogType.Info), t => t == "Sqlite copy from StreamingAssets");
        Assert.True(Logged.Has(LogType.Info, "Sqlite Final PATH " + App.persistentDataPath));

        Lua("db = SQliteManager()");
        Assert.Single(Logged.Texts(LogType.Info), t => t == "Sqlite copy from StreamingAssets");
        Assert.Equal("kept", Lua("return db:FindAllChatRecord()[0].text")[0]);
    }

    [Fact]
    public void Trimming_DeletesTheOldestRowsOfBothDirectionsOfTheConversation()
    {
        Lua("db = SQliteManager(); db:CreateTable(ChatRecord)\n" + AddRecord + """

            for i = 1, 105 do
              -- every third row is the other party's side of the pair: ids swapped
              if i % 3 == 0 then add(1, 30, 20, 1000 - i, 'm' .. i) else add(1, 20, 30, 1000 - i, 'm' .. i) end
            end
            add(1, 20, 99, 1, 'another conversation')
            add(7, 20, 30, 1, 'another player')
            """);

        Assert.Equal(true, Lua("return db:CheckChatRecordLimit(1, 20, 30, 100)")[0]);
        Assert.Equal(false, Lua("return db:CheckChatRecordLimit(1, 30, 20, 100)")[0]);

        var left = ((List<ChatRecord>)Lua("return db:FindAllChatRecord()")[0]!);
        Assert.Equal(102, left.Count);
        var conversation = left.Where(r => r.mygbId == 1 && r.channelID != 99).Select(r => r.text).ToHashSet();
        Assert.Equal(100, conversation.Count);
        // the oldest by time are the last five added
        foreach (var gone in new[] { "m101", "m102", "m103", "m104", "m105" }) Assert.DoesNotContain(gone, conversation);
        Assert.Contains(left, r => r.text == "another conversation");
        Assert.Contains(left, r => r.text == "another player");
    }

    [Fact]
    public void ConversationQuery_MatchesThePartyOrTheChannel_UpToTheCount()
    {
        Lua("db = SQliteManager(); db:CreateTable(ChatRecord)\n" + AddRecord + """

            add(1, 20, 5, 1, 'a'); add(1, 21, 6, 2, 'b'); add(1, 22, 6, 3, 'c'); add(2, 20, 6, 4, 'other player')
            """);

        Assert.Equal(0, Convert.ToInt32(Lua("return db:FindRecordsByGbIdOrChannelID(1, 20, 6, 0).Count")[0]));
        var found = (List<ChatRecord>)Lua("return db:FindRecordsByGbIdOrChannelID(1, 20, 6, 10)")[0]!;
        Assert.Equal(["a", "b", "c"], found.Select(r => r.text));
        found = (List<ChatRecord>)Lua("return db:FindRecordsByGbIdOrChannelID(1, 20, 6, 2)")[0]!;
        Assert.Equal(["a", "b"], found.Select(r => r.text));
    }

    [Theory]
    [InlineData("it's; DROP TABLE ChatRecord; --")]
    [InlineData("\"quoted\" and 'single'; \\ back")]
    [InlineData("中文 😀 text")]
    public void TextWithQuotesAndSemicolons_RoundTripsUnchanged(string text)
    {
        Host.SetGlobal("chatText", text);
        Lua("db = SQliteManager(); db:CreateTable(ChatRecord)\n" + AddRecord + "\nadd(1, 2, 3, 4, chatText)");

        Assert.Equal(text, Lua("return db:FindAllChatRecord()[0].text")[0]);
        Assert.Equal(1, Convert.ToInt32(Lua("return db:ExecuteSql('UPDATE ChatRecord SET voiceText = ? WHERE text = ?', { chatText, chatText })")[0]));
        Assert.Equal(text, Lua("return db:Find(1, ChatRecord).voiceText")[0]);
    }

    [Fact]
    public void ChatTextThatClosesItsQuote_ChangesOnlyItsRowBound_AndCannotStackAStatementUnbound()
    {
        Host.SetGlobal("chatText", "' OR '1'='1");
        Lua("db = SQliteManager(); db:CreateTable(ChatRecord)\n" + AddRecord + "\nadd(1, 2, 3, 4, 'a'); add(1, 2, 3, 5, 'b'); add(1, 2, 3, 6, chatText)");

        // the bound form matches the text itself: one row, however it is quoted
        Assert.Equal(1, Convert.ToInt32(Lua("return db:ExecuteSql('UPDATE ChatRecord SET voiceText = ? WHERE text = ?', { 'seen', chatText })")[0]));
        Assert.Equal([null, null, "seen"], ((List<ChatRecord>)Lua("return db:FindAllChatRecord()")[0]!).Select(r => r.voiceText));

        // pasted into the text, a second statement is refused and nothing runs
        var refused = Assert.ThrowsAny<Exception>(() => Lua("return db:ExecuteSql(\"UPDATE ChatRecord SET voiceText = 'x' WHERE text = '\" .. \"'; DELETE FROM ChatRecord; --\" .. \"'\")"));
        Assert.Contains("ExecuteSql(sql, args)", refused.Message);
        Assert.Equal(3, Convert.ToInt32(Lua("return db:FindAllChatRecord().Count")[0]));

        // one statement of the scripts' own still runs, a trailing comment or semicolon included; the warning is said once
        Assert.Equal(1, Convert.ToInt32(Lua("return db:ExecuteSql('DELETE FROM ChatRecord WHERE id = 1; -- the first')")[0]));
        Assert.Equal(1, Convert.ToInt32(Lua("return db:ExecuteSql('DELETE FROM ChatRecord WHERE id = 2;')")[0]));
        Assert.Single(Logged.Texts(LogType.Warning), t => t.StartsWith("SQliteManager.ExecuteSql(sql) runs its text as written"));
    }

    [Fact]
    public void SampleScripts_RunTheirOwnStatementsOnlyInTheBoundForm()
    {
        var scripts = Path.Combine(Game.Tests.UI.BootUiFixture.RepositoryRoot(), "content", "lua");
        var calls = Directory.EnumerateFiles(scripts, "*.lua", SearchOption.AllDirectories)
            .SelectMany(f => System.Text.RegularExpressions.Regex.Matches(File.ReadAllText(f), @":ExecuteSql\(\s*(""[^""]*""|'[^']*')\s*(,?)"))
            .ToList();
        Assert.NotEmpty(calls);
        Assert.All(calls, c => Assert.Equal(",", c.Groups[2].Value));
    }

    [Fact]
    public void GenericOperations_CoverInsertAllUpdateDeleteAndDrop()
    {
        Lua("db = SQliteManager(); db:CreateTable(ChatRecord)\n" + """
            local a, b = ChatRecord(), ChatRecord()
            a.text = 'a'; b.text = 'b'
            inserted = db:InsertAll({ a, b })
            a.text = 'a2'
            updated = db:Update(a)
            deleted = db:Delete(b.id, ChatRecord)
            """);
        Assert.Equal(2, Convert.ToInt32(Lua("return inserted")[0]));
        Assert.Equal(1, Convert.ToInt32(Lua("return updated")[0]));
        Assert.Equal(1, Convert.ToInt32(Lua("return deleted")[0]));
        Assert.Equal("a2", Lua("return db:FindAllChatRecord()[0].text")[0]);
        Assert.Null(Lua("return db:Find(2, ChatRecord)")[0]);

        Assert.Equal(1, Convert.ToInt32(Lua("return db:DeleteAll(ChatRecord)")[0]));
        Lua("db:DropTable(ChatRecord)");
        var error = Assert.ThrowsAny<Exception>(() => Lua("return db:FindAllChatRecord()"));
        Assert.Contains("no such table", error.Message);
    }

    [Fact]
    public void WithoutAConnection_EveryOperationGivesItsEmptyResult()
    {
        Lua("db = SQliteManager(); db:Dispose()");
        Assert.Equal(0, Convert.ToInt32(Lua("return db:ExecuteSql('DELETE FROM ChatRecord')")[0]));
        Assert.Equal(false, Lua("return db:CheckChatRecordLimit(1, 2, 3, 0)")[0]);
        Assert.Equal(0, Convert.ToInt32(Lua("return db:FindAllChatRecord().Count")[0]));
        Assert.Null(Lua("return db:Find(1, ChatRecord)")[0]);
    }
}
