namespace TQ.FwGame;

// The avatar's look-at view, made by the avatar loader with its first skeleton.
public partial class ModelView
{
    public LookAtView? lookAtView { get; set; }
}
