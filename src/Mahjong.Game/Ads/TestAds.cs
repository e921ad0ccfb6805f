using Mahjong.Engine.Logging;

namespace Mahjong.Game.Ads;

/// <summary>How the ads stand-in answers: no ad ever (the default), a full ad, or an ad the viewer closes before its end.</summary>
public enum TestAdsMode
{
    Fail,
    Fill,
    CloseEarly,
}

/// <summary>
/// The ads stand-in: every request is answered at once as <see cref="mode"/> says, and a shown full-screen ad stays
/// up for <see cref="viewFrames"/> frames. The served game takes the mode from the environment variable
/// <see cref="EnvironmentVariable"/> ("fill", "fail" or "close-early"), so that a player can watch the prompts work.
/// </summary>
public static class TestAds
{
    public const string EnvironmentVariable = "MAHJONG_TEST_ADS";

    public static ref TestAdsMode mode => ref S.mode;

    /// <summary>Frames a shown full-screen ad stays on screen.</summary>
    public static ref int viewFrames => ref S.viewFrames;

    /// <summary>The frame at which the full-screen ad on screen closes; 0 when none is up.</summary>
    public static ref long showingUntilFrame => ref S.showingUntilFrame;

    public static bool Fills => mode != TestAdsMode.Fail;

    /// <summary>A full-screen ad is up at this frame.</summary>
    public static bool IsShowing(long frame) => showingUntilFrame > frame;

    /// <summary>Puts a full-screen ad up from this frame for <see cref="viewFrames"/> frames.</summary>
    public static void BeginShow(long frame) => showingUntilFrame = frame + Math.Max(1, viewFrames);

    /// <summary>The mode a text names; an unknown text is reported once and leaves ads off.</summary>
    public static TestAdsMode Parse(string? text)
    {
        switch (text?.Trim().ToLowerInvariant())
        {
            case null or "" or "fail":
                return TestAdsMode.Fail;
            case "fill":
                return TestAdsMode.Fill;
            case "close-early" or "closeearly":
                return TestAdsMode.CloseEarly;
            default:
                Log.Warning("TestAds: " + EnvironmentVariable + "='" + text + "' is not fill, fail or close-early; ads stay off.");
                return TestAdsMode.Fail;
        }
    }

    private static TestAdsMode FromEnvironment() => Parse(Environment.GetEnvironmentVariable(EnvironmentVariable));

    private static SessionState S => GameSession.Current.TestAds;

    /// <summary>The class's state for one engine's session, each value as a fresh start has it.</summary>
    internal sealed class SessionState
    {
        public TestAdsMode mode = FromEnvironment();
        public int viewFrames = 90;
        public long showingUntilFrame;
    }
}
