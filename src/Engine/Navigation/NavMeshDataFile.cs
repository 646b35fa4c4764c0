using System.Text;

namespace Engine.Navigation;

/// <summary>
/// The stored form of a built mesh, as the bundle builder bakes it into a level's bundle: the build settings and
/// the sampled ground (its spans), little-endian, behind the magic "NAVM" and a format number. The links between
/// spans and the polygons are made again on reading, so carving works on a baked mesh as on a built one.
/// </summary>
public static class NavMeshDataFile
{
    static readonly byte[] Magic = "NAVM"u8.ToArray();
    const int Format = 1;

    const long MaxCellsPerSpan = 256;
    const long MinCells = 65_536;

    public static byte[] Write(NavMeshData data)
    {
        var f = data.Field;
        using var stream = new MemoryStream();
        using (var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write(Format);
            var s = f.Settings;
            w.Write(s.agentRadius); w.Write(s.agentHeight); w.Write(s.agentSlope); w.Write(s.agentClimb); w.Write(s.cellSize);
            w.Write(f.OriginX); w.Write(f.OriginZ); w.Write(f.Width); w.Write(f.Depth);
            w.Write(f.SpanCount);
            foreach (var span in f.Spans)
            {
                w.Write(span.Cell); w.Write(span.Y); w.Write(span.GradX); w.Write(span.GradZ); w.Write(span.Top); w.Write(span.Area);
            }
        }
        return stream.ToArray();
    }

    /// <summary>Reads a stored mesh; null (with a log line naming <paramref name="source"/>) when the bytes are not one.</summary>
    public static NavMeshData? Read(byte[] bytes, string source)
    {
        try
        {
            using var r = new BinaryReader(new MemoryStream(bytes, writable: false));
            if (!r.ReadBytes(4).AsSpan().SequenceEqual(Magic)) throw new InvalidDataException("not a navigation mesh");
            int format = r.ReadInt32();
            if (format != Format) throw new InvalidDataException($"format {format}, this build reads {Format}");
            var settings = new NavMeshBuildSettings
            {
                agentRadius = r.ReadSingle(), agentHeight = r.ReadSingle(), agentSlope = r.ReadSingle(), agentClimb = r.ReadSingle(), cellSize = r.ReadSingle(),
            };
            if (settings.Checked() != settings) throw new InvalidDataException("settings out of range");
            float ox = r.ReadSingle(), oz = r.ReadSingle();
            int width = r.ReadInt32(), depth = r.ReadInt32();
            int count = r.ReadInt32();
            long cells = (long)width * depth;
            if (width < 0 || depth < 0 || cells > NavMeshBuilder.MaxCells || count < 0 || count > bytes.Length / 21) throw new InvalidDataException("sizes out of range");
            // The grid's index costs four bytes a cell, so a few bytes must not declare a vast grid: a stored mesh
            // covers at least one cell in MaxCellsPerSpan (a small one may span a grid of MinCells whatever it holds).
            if (cells > MaxCellsPerSpan * Math.Max(count, MinCells / MaxCellsPerSpan))
                throw new InvalidDataException($"{width} x {depth} cells for {count} spans: more grid than the file holds ground for");
            var field = new Heightfield(settings, ox, oz, width, depth);
            var spans = new GroundSpan[count];
            int previous = 0;
            for (int i = 0; i < count; i++)
            {
                spans[i] = new GroundSpan { Cell = r.ReadInt32(), Y = r.ReadSingle(), GradX = r.ReadSingle(), GradZ = r.ReadSingle(), Top = r.ReadSingle(), Area = r.ReadByte() };
                if (spans[i].Cell < previous || spans[i].Cell >= cells || !float.IsFinite(spans[i].Y) || spans[i].Area > 31)
                    throw new InvalidDataException($"span {i} out of order or range");
                previous = spans[i].Cell;
            }
            if (r.BaseStream.Position != bytes.Length) throw new InvalidDataException("bytes after the last span");
            int s = 0;
            for (int c = 0; c < cells; c++)
            {
                field.CellStart[c] = s;
                while (s < count && spans[s].Cell == c) s++;
            }
            field.CellStart[cells] = count;
            field.Spans = spans;
            NavMeshBuilder.LinkSpans(field);
            return new NavMeshData(field);
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException or IOException)
        {
            Log.Error($"{source}: navigation mesh not read: {e.Message} (NavMeshDataFile.Read)");
            return null;
        }
    }
}
