using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Engine;
using Engine.Device;

namespace Platform.Sdk;

/// <summary>
/// The platform SDK of a desktop run, a development channel on the device activity: a login request is answered
/// at once with a local account (an id derived from the machine, a fresh token each run), a logout is confirmed,
/// and every purchase is refused. Answers come back to the receiver object through <see cref="DeviceReceiver"/>.
/// </summary>
public sealed class DesktopSdkChannel
{
    public const string RefusedPurchase = "purchases are not available on the development channel";

    static readonly string[] LoginMethods = ["onLogin", "SDKLogin"];
    static readonly string[] LogoutMethods = ["onClusterSdkLogout", "SDKLogout", "onChannelLogout"];
    static readonly string[] PurchaseMethods = ["onPay", "SDKPay", "SDKPayByProduct", "SDKPayOrder"];

    readonly DeviceActivity _activity;
    readonly string _receiver;
    readonly string _token = Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();

    DesktopSdkChannel(DeviceActivity activity, string receiver)
    {
        _activity = activity;
        _receiver = receiver;
    }

    /// <summary>The local account's id: stable on this machine, and not the machine's identifier itself.</summary>
    public static string LocalAccountId()
    {
        var digest = SHA256.HashData(Encoding.UTF8.GetBytes("desktop-account:" + App.system.deviceUniqueIdentifier));
        return "local_" + Convert.ToHexString(digest, 0, 6).ToLowerInvariant();
    }

    /// <summary>Registers the channel's answers on <paramref name="activity"/>; callbacks go to the object named <paramref name="receiver"/>.</summary>
    public static void Install(DeviceActivity activity, string receiver)
    {
        var channel = new DesktopSdkChannel(activity, receiver);
        foreach (var method in LoginMethods) activity.Handle(method, channel.Login);
        foreach (var method in LogoutMethods) activity.Handle(method, _ => channel.Answer(channel.LogoutCallback(), ""));
        foreach (var method in PurchaseMethods) activity.Handle(method, _ => channel.Answer("payFail", RefusedPurchase));
    }

    object? Login(object?[] args)
    {
        var userData = JsonSerializer.Serialize(new Dictionary<string, string>
        {
            ["uid"] = LocalAccountId(),
            ["token"] = _token,
            ["channel"] = args is [string channel, ..] ? channel : "",
        });
        return Answer(LoginCallback(), userData);
    }

    object? Answer(string callback, string argument)
    {
        DeviceReceiver.Send(_receiver, callback, argument);
        return null;
    }

    // The answer names follow the platform family the activity reports, as each family's SDK answers differently.
    string LoginCallback() => Platform() switch
    {
        "1" => "loginSuccess",
        "3" or "9999" => "LoginSuccessP3",
        "4" => "LoginSuccessP4",
        _ => "LoginSuccessDefault",
    };

    string LogoutCallback() => Platform() switch
    {
        "4" => "OnSDKLogoutP4",
        "1" or "3" or "9999" => "OnSDKLogout",
        _ => "OnLogoutSuccessDefault",
    };

    string Platform() => _activity.Call<string>("onGetPlatFormID").Trim();
}
