namespace Engine.Animation;

/// <summary>What a curve gives outside its keyed span: the end value, a repeat, or a back-and-forth repeat.</summary>
public enum WrapMode { Clamp = 0, Loop = 1, PingPong = 2 }
