using Engine;
using Engine.UI;
using TQ.Utility;

namespace TQ.Panel;

/// <summary>
/// Greys a list of interface objects at once: in the gray state every listed object's UI graphic takes its gray
/// colour, in the normal state the colour it had when first processed. Scripts fill <see cref="goColorList"/>, call
/// <see cref="ProcessChange"/> once and then switch with <see cref="SetGray"/>.
/// </summary>
public class GameObjectGrayState : Script
{
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>One greyed object, its graphic and its two colours.</summary>
    public class GameObjectColor
    {
        public GameObject? go;
        public Color color = Color.white;
        public Color grayColor = Gray;
        public Graphic? graphic;
        public bool mStart;

        public void Clear()
        {
            go = null;
            graphic = null;
            color = Color.white;
            grayColor = Gray;
            mStart = false;
        }
    }

    public List<GameObjectColor> goColorList = new();
    public bool isGray;

    /// <summary>Clears duplicate entries, then binds and colours every entry for the current state.</summary>
    public void ProcessChange()
    {
        CheckSameGameObject();
        ProcessGraphic(isGray);
    }

    void CheckSameGameObject()
    {
        for (int i = 0; i < goColorList.Count; i++)
        {
            var go = goColorList[i]?.go;
            if (go is null) continue;
            for (int j = goColorList.Count - 1; j > i; j--)
            {
                if (goColorList[j] is not { } later || later.go != go) continue;
                GameLog.LogWarning("gameObject " + go.name + " is already exist");
                later.Clear();
            }
        }
    }

    void ProcessGraphic(bool gray)
    {
        foreach (var entry in goColorList)
        {
            if (entry?.go is not { } go) continue;
            entry.graphic = go.IsAlive() ? go.GetComponent<Graphic>() : null;
            if (entry.graphic is { } graphic)
            {
                if (!entry.mStart)
                {
                    entry.color = graphic.color;
                    entry.grayColor = Gray;
                    entry.mStart = true;
                }
                graphic.color = gray ? entry.grayColor : entry.color;
            }
            else
            {
                GameLog.LogWarning((go.IsAlive() ? go.name : "a destroyed object") + " need a graphic");
                entry.go = null;
            }
        }
    }

    public void SetGray(bool gray)
    {
        if (isGray == gray) return;
        isGray = gray;
        foreach (var entry in goColorList)
            if (entry?.graphic is { } graphic && graphic.IsAlive()) graphic.color = gray ? entry.grayColor : entry.color;
    }
}
