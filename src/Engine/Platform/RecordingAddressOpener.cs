namespace Engine;

/// <summary>Records the addresses instead of opening them (headless runs and tests).</summary>
public sealed class RecordingAddressOpener : IAddressOpener
{
    public List<Uri> Opened { get; } = new();
    public void Open(Uri address) => Opened.Add(address);
}
