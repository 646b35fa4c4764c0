namespace TQ.Mgr;

/// <summary>The one UI manager of the run: canvas roots, pages, pools and message boxes.</summary>
public class UIManager : TQ.Core.UIPage;
