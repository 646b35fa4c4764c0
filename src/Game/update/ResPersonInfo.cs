namespace TQ.Mgr;

/// <summary>One player's head picture to cache: the account id and the picture's address.</summary>
public class ResPersonInfo
{
    public string? openId;
    public string? headUrl;
}
