namespace Engine;

/// <summary>Opening addresses and the game's random numbers.</summary>
public sealed class PlatformServices
{
    readonly Runtime runtime;
    readonly Random random;

    internal PlatformServices(Runtime runtime, IAddressOpener? opener, int? seed)
    {
        this.runtime = runtime;
        Opener = opener ?? new RecordingAddressOpener();
        random = seed is int s ? new Random(s) : new Random();
    }

    public IAddressOpener Opener { get; }

    /// <summary>Opens an http or https address; anything else is refused and logged.</summary>
    public bool OpenAddress(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            runtime.Log.Write($"Refused to open \"{address}\": only http and https addresses are opened.");
            return false;
        }
        try { Opener.Open(uri); return true; }
        catch (Exception e)
        {
            runtime.Log.Write($"Could not open \"{uri.AbsoluteUri}\": {e.Message}");
            return false;
        }
    }

    /// <summary>A uniform integer from <paramref name="min"/> (inclusive) to <paramref name="maxExclusive"/>;
    /// <paramref name="min"/> when the range is empty.</summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : random.Next(min, maxExclusive);

    /// <summary>A uniform float from <paramref name="min"/> to <paramref name="max"/>, both inclusive.</summary>
    public float Range(float min, float max) => min + (float)random.NextDouble() * (max - min);
}
