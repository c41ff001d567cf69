using System.Runtime.CompilerServices;

namespace Game.Tests;

/// <summary>These tests run the game without its content, so they say what the content would: ten levels, six tractors.</summary>
static class GameCatalog
{
#pragma warning disable CA2255 // The counts must hold before any test of this assembly runs, whichever runs first.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Use() => Catalog.Use(levels: 10, tractors: 6);
}
