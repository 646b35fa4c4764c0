using Engine;

namespace TQ.Utility;

/// <summary>An id and a scene object that the crowd event hub hands to the scripts together.</summary>
public class LuaMowData
{
    public long id;
    public GameObject? obj;

    public void setup(long id, GameObject? obj)
    {
        this.id = id;
        this.obj = obj;
    }
}
