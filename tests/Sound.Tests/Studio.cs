using System.Globalization;

namespace Sound.Tests;

/// <summary>How the recorded tests write their figures.</summary>
static class Studio
{
    public static string Invariant(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}

/// <summary>Recorded tests share the machine's one display server and CPU budget: one at a time.</summary>
[CollectionDefinition("Recorded", DisableParallelization = true)]
public sealed class RecordedCollection;
