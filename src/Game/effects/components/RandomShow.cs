using Engine;

/// <summary>
/// On enabling shows, from each group with at least <see cref="minShowNumPerBranch"/> objects, between the minimum and
/// the maximum (both included) random draws of its objects (a draw may repeat); on disabling hides them all.
/// </summary>
public class RandomShow : Script
{
    [Serializable]
    public class showGroup
    {
        public List<GameObject?> objs = new();
    }

    public List<showGroup> showList = new();
    public int minShowNumPerBranch = 1;
    public int maxShowNumPerBranch = 1;

    protected override void OnEnable()
    {
        if (minShowNumPerBranch > maxShowNumPerBranch) (minShowNumPerBranch, maxShowNumPerBranch) = (maxShowNumPerBranch, minShowNumPerBranch);
        foreach (var group in showList)
        {
            int n = group.objs.Count;
            if (n < minShowNumPerBranch || n == 0) continue;
            int count = Engine.Random.Range(minShowNumPerBranch, Math.Min(n, maxShowNumPerBranch) + 1);
            for (int i = 0; i < count; i++)
                if (group.objs[Engine.Random.Range(0, n)] is { } o && o.IsAlive()) o.SetActive(true);
        }
    }

    protected override void OnDisable()
    {
        foreach (var group in showList)
            foreach (var o in group.objs)
                if (o.IsAlive()) o.SetActive(false);
    }
}
