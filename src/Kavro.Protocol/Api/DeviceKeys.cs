namespace Kavro.Protocol.Api;

/// <summary>
/// The "known device" key: the server hands one to a device on a successful sign-in, the device keeps
/// it in protected storage and sends it beside its number and password, and the server keeps only its
/// hash. A sign-in carrying a valid key of that account is not held back by anyone else's wrong passwords.
/// </summary>
public static class DeviceKeys
{
    /// <summary>The form field that carries the key; a server that does not know it reads past it.</summary>
    public const string Field = "device";
    /// <summary>The response header of a sign-in answer that hands out a new key.</summary>
    public const string Header = "Kavro-Device";
    /// <summary>The room service's sign-in with a key: (region, number, password, key).</summary>
    public const string HubConnect = "ConnectWithDevice";
    /// <summary>The longest key a server takes (the keys it makes are 43 characters).</summary>
    public const int MaxLength = 64;
}
