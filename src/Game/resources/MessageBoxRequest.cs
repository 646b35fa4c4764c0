namespace TQ.Mgr;

/// <summary>A wait for a message-box button: the box's button sets its flag and calls <see cref="Resume"/>.</summary>
public class MessageBoxRequest : AsyncRequest
{
    bool _isDone;

    public bool isLeftButtonClicked { get; set; }

    public bool isRightButtonClicked { get; set; }

    public override bool isDone => _isDone;

    public void Resume() => _isDone = true;

    protected override void OnStart()
    {
        isLeftButtonClicked = false;
        isRightButtonClicked = false;
    }

    protected override void OnUpdate() { }
}
