using Engine;
using TQ.Mgr;

namespace Game.Tests.Maps;

/// <summary>The dungeon generator over rooms made in a test engine, with its random draws scripted.</summary>
public sealed class GenDungeonTests : IDisposable
{
    readonly TestEngine _engine = new();
    readonly CapturedLog _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _engine.Dispose();
    }

    static RoomInfo Room(int width, int height, int south = 2, int north = 2, int west = 2, int east = 2)
    {
        var room = new GameObject("room").AddComponent<RoomInfo>();
        room.width = width;
        room.height = height;
        room.southX = south;
        room.northX = north;
        room.westZ = west;
        room.eastZ = east;
        return room;
    }

    /// <summary>A generator whose draws come from <paramref name="draws"/> in order (then always 2); the count of draws made is kept.</summary>
    static GenDungeon Scripted(int rows, int cols, params int[] draws)
    {
        var generator = new GenDungeon();
        int next = 0;
        generator.random = (min, max) =>
        {
            int value = next < draws.Length ? draws[next] : 2;
            next++;
            Assert.InRange(value, min, max - 1);
            return value;
        };
        generator.Init(rows, cols);
        return generator;
    }

    static List<(int row, int col)> CellsOf(GenDungeon g, int value)
    {
        var cells = new List<(int, int)>();
        for (int r = 0; r < g.height; r++)
            for (int c = 0; c < g.width; c++)
                if (g.cellColor[r, c] == value) cells.Add((r, c));
        return cells;
    }

    [Theory]
    [InlineData(7, 3, 2)]
    [InlineData(8, 3, 3)]
    [InlineData(20, 4, 8)]
    public void RoomZero_SitsOnRowZero_CentredByIntegerHalves(int gridWidth, int roomWidth, int column)
    {
        var g = Scripted(7, gridWidth);
        g.AddFixedRoom([Room(roomWidth, 3)]);
        Assert.Equal(new GenDungeon.Cell(column, 0, roomWidth, 3), g.cellList[0]);
        Assert.Equal(roomWidth * 3, CellsOf(g, 0).Count);
        Assert.Contains((0, column), CellsOf(g, 0));
    }

    [Fact]
    public void OneRoom_HasNoLinkAndNoTileNames_AndLogsTheGridExactly()
    {
        var g = Scripted(7, 7);
        g.AddFixedRoom([Room(3, 3)]);
        Assert.Empty(g.cellMap[0]);
        Assert.False(g.map[0, 0]);
        Assert.True(g.map[1, 0] && g.map[0, 1]);
        Assert.All(g.tileNames.Cast<string?>(), Assert.Null);
        Assert.Empty(CellsOf(g, -2));
        const string empty = "  -1  -1  -1  -1  -1  -1  -1";
        const string room = "  -1  -1   0   0   0  -1  -1";
        var expected = $"   6{empty}\n   5{empty}\n   4{empty}\n   3{empty}\n   2{room}\n   1{room}\n   0{room}\n       0   1   2   3   4   5   6\n";
        Assert.Equal(expected, g.MapText());
        Assert.True(_log.Has(LogType.Info, expected));
    }

    [Fact]
    public void NoRooms_LogsAndLeavesNoGridOfAnEarlierGeneration()
    {
        var g = Scripted(7, 7);
        g.AddFixedRoom([Room(3, 3), Room(3, 3)]);
        g.AddFixedRoom([]);
        Assert.True(_log.Has(LogType.Error, "room count is 0"));
        Assert.All(g.tileNames.Cast<string?>(), Assert.Null);
        Assert.Empty(g.cellList);
    }

    // Room 0 (3 x 3) covers columns 5..7 of rows 0..2 of a 12 x 12 grid, with its ring at row 3 and columns 4 and 8.
    [Theory]
    [InlineData(4, 4, false)]
    [InlineData(2, 5, false)]
    [InlineData(2, 6, true)]
    [InlineData(6, 7, true)]
    public void NewRoom_KeepsTwoFreeCellsToEveryEarlierRoomAndItsRing(int x, int y, bool fits)
    {
        // A try that does not fit falls through to the next draw pair, (2, 7), which fits.
        var g = Scripted(12, 12, x, y, 2, 7);
        g.AddFixedRoom([Room(3, 3), Room(3, 3)]);
        Assert.Equal(fits ? new GenDungeon.Cell(x, y, 3, 3) : new GenDungeon.Cell(2, 7, 3, 3), g.cellList[1]);
    }

    [Fact]
    public void TwoRooms_AreJoinedByAShortestCorridorBetweenTheFirstNearestDoorPair()
    {
        var g = Scripted(12, 12, 2, 7);
        g.AddFixedRoom([Room(3, 3), Room(3, 3)]);
        // Two rooms make no triangle of room corners: the room left out of the tree is linked to room 0.
        Assert.True(g.map[0, 1] && g.map[1, 0]);
        // North door (3, 6) of room 0 and south door (6, 3) of room 1 are 6 apart; the east door (8, 5) ties and loses.
        var corridor = CellsOf(g, 2);
        Assert.Contains((3, 6), corridor);
        Assert.Contains((6, 3), corridor);
        Assert.Equal(7, corridor.Count);
        Assert.Contains("S3", g.tileNames[3, 6]);
        Assert.Contains("N3", g.tileNames[6, 3]);
        foreach (var (r, c) in corridor)
        {
            var name = g.tileNames[r, c];
            Assert.False(string.IsNullOrEmpty(name));
            Assert.Equal(2, name!.Length / 2);
        }
        Assert.All(CellsOf(g, 1), cell => Assert.Null(g.tileNames[cell.row, cell.col]));
    }

    [Fact]
    public void ARoomThatNeverFits_IsLeftOutWithALogLine_InsteadOfHanging()
    {
        var g = Scripted(7, 7);
        g.AddFixedRoom([Room(3, 3), Room(3, 3)]);
        Assert.Single(g.cellList);
        Assert.True(_log.Has(LogType.Error, "room 1 (3 x 3) never fits"));
        Assert.False(g.IsFixedRoom(1));
    }

    [Fact]
    public void DoorsOffTheGrid_AreAbsent_AndAPairWithoutDoorsIsLogged()
    {
        // Room 0 has only a south door, on row -1: no pair of doors inside the grid is left.
        var g = Scripted(12, 12, 2, 7);
        g.AddFixedRoom([Room(3, 3, south: 2, north: -1, west: -1, east: -1), Room(3, 3)]);
        Assert.True(_log.Has(LogType.Error, "rooms 0 and 1 have no pair of doors inside the grid"));
        Assert.Empty(CellsOf(g, 2));
    }

    [Fact]
    public void ThreeRoomsInALine_AreAllJoined()
    {
        var g = Scripted(17, 12, 5, 6, 5, 12);
        g.AddFixedRoom([Room(3, 3), Room(3, 3), Room(3, 3)]);
        Assert.Equal(3, g.cellList.Count);
        Assert.Equal([(6f, 1f), (6f, 7f), (6f, 13f)], g.cellList.Select(c => ((float)(c.x + c.w / 2), (float)(c.y + c.h / 2))));
        int links = 0;
        for (int a = 0; a < 3; a++)
            for (int b = a + 1; b < 3; b++)
                if (g.map[a, b]) links++;
        Assert.Equal(2, links);
        Assert.NotEmpty(CellsOf(g, 3));
    }

    [Theory]
    [InlineData("plus", 2, 2, "N3S3W3E3")]
    [InlineData("plus", 3, 2, "N3S3")]
    [InlineData("plus", 4, 2, "S3")]
    [InlineData("plus", 2, 1, "W3E3")]
    [InlineData("plus", 2, 0, "S3E3")]
    [InlineData("tee", 2, 2, "N3W3E3")]
    public void CorridorCells_AreNamedAfterTheirOpenSides_InTheOrderNorthSouthWestEast(string shape, int row, int col, string name)
    {
        // A 5 x 5 grid: room 0 on cell (1, 0), corridors (value 1) as drawn.
        var g = Scripted(5, 5);
        g.roomCount = 1;
        g.cellCount = 1;
        g.map = new bool[2, 2];
        g.map[0, 1] = g.map[1, 0] = true;
        g.cellColor = new int[5, 5];
        for (int r = 0; r < 5; r++)
            for (int c = 0; c < 5; c++)
                g.cellColor[r, c] = -1;
        g.cellColor[1, 0] = 0;
        if (shape == "plus")
        {
            for (int i = 0; i < 5; i++) g.cellColor[2, i] = 1;
            for (int i = 0; i < 5; i++) g.cellColor[i, 2] = 1;
        }
        else
        {
            for (int i = 0; i < 5; i++) g.cellColor[2, i] = 1;
            g.cellColor[3, 2] = 1;
        }
        g.GetSplitCellTileName();
        Assert.Equal(name, g.tileNames[row, col]);
        Assert.Null(g.tileNames[1, 0]);
    }
}
