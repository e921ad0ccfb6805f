/*
 * Forwards to the source of the engine current at the call, so Reseed changes the sequence for all
 * later draws from that engine.
 */
namespace Mahjong.Engine;

/// <summary>The current engine's shared random source.</summary>
public static class SharedRandom
{
    private static RandomSource Source => EngineRuntime.Current.Random;

    public static int Range(int min, int max) => Source.Range(min, max);

    public static float Range(float min, float max) => Source.Range(min, max);

    public static float Value => Source.Value;

    public static void Reseed(int seed) => Source.Reseed(seed);
}
