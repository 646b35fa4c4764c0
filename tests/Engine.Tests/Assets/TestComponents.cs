using System.Numerics;
using Engine.Assets;

namespace Engine.Tests.Assets;

public enum Mood { Calm, Angry }

/// <summary>A plain record inside a component's saved state.</summary>
public sealed class Settings
{
    public int level;
    public string[] tags = [];
    public GameObject? focus;
}

/// <summary>A component with one saved field of every stored kind.</summary>
public sealed class Holder : Script
{
    public static readonly List<string> WakeLog = new();

    public GameObject? target;
    public Transform? targetTransform;
    public Mover? mover;
    public List<GameObject> items = new();
    public int count;
    public string label = "";
    public Vector3 offset;
    public Color tint;
    public Mood mood;
    public Settings settings = new();
    public Sprite? icon;
    public Material? material;
    public int[] numbers = [];
    public float Speed { get; set; }
    [SerializeField] float _secret;
    public float secret { get => _secret; set => _secret = value; }

    protected internal override void OnWake() => WakeLog.Add(gameObject.name);
}

public sealed class Mover : Script
{
    public float speed;
    public Holder? owner;

    protected internal override void OnWake() => Holder.WakeLog.Add(gameObject.name);
}
