using System.Numerics;
using Engine;
using Engine.Graphics;

namespace Framework;

/// <summary>
/// The registry of the cone bursts running in the current world: one record per running component, keyed by the
/// component's instance id, drawn once a frame just before rendering as one instanced draw per record (more per record
/// when its instances exceed the device's limit). A refused draw is logged once and the later records still draw.
/// </summary>
public class EffectXiFengCiBuffer
{
    public sealed class BufferStruct
    {
        public string eid = "";
        public EffectXiFengCiRender? render;
        internal bool refusalLogged;
    }

    public readonly List<BufferStruct> buffList = new();
    readonly Stack<BufferStruct> _spare = new();

    public EffectXiFengCiBuffer() => World.Current.Hooks.BeforeRender.Add(CommandBufferForDrawMeshInstanced);

    public static EffectXiFengCiBuffer Instance => World.Current.GetSystem<EffectXiFengCiBuffer>();

    public void AddCommandBuffer(string eid, EffectXiFengCiRender render)
    {
        foreach (var b in buffList)
            if (string.Equals(b.eid, eid, StringComparison.Ordinal)) { b.render = render; return; }
        var record = _spare.Count > 0 ? _spare.Pop() : new BufferStruct();
        record.eid = eid;
        record.render = render;
        record.refusalLogged = false;
        buffList.Add(record);
    }

    public void RemoveCommandBuffer(string eid)
    {
        for (int i = 0; i < buffList.Count; i++)
        {
            if (!string.Equals(buffList[i].eid, eid, StringComparison.Ordinal)) continue;
            var record = buffList[i];
            buffList.RemoveAt(i);
            record.render = null;
            _spare.Push(record);
            return;
        }
    }

    public void CommandBufferForDrawMeshInstanced()
    {
        foreach (var b in buffList)
        {
            if (b.render is not { effectMesh: { } mesh, material: { } material } render) continue;
            foreach (var chunk in render.chunks)
            {
                if (chunk.count == 0) continue;
                if (Graphics.DrawMeshInstanced(mesh, 0, material, chunk.matrices, chunk.count, chunk.block, true, true, 0) || b.refusalLogged) continue;
                b.refusalLogged = true;
                Log.Error($"cone burst {b.eid}: its instanced draw was refused; the other effects still draw");
            }
        }
    }
}
