/*
 * Checks that the game services manager tolerates being called while nobody is signed in, and that
 * a submitted score unlocks achievements by threshold. The first test lets frames run around a
 * manager with or without a provider and watches its buttons. The second calls the manager
 * directly and reads back what a recording provider was asked to unlock. xUnit builds a new
 * instance of the class per case, so each case gets its own host and disposes it.
 */
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Game.Ads;

namespace Mahjong.Game.Tests.Ads;

public sealed class GameServicesTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_game_services_stay_inert_their_buttons_hidden_and_every_call_safe(bool withProvider)
    {
        // The three buttons must exist before the step below, since the manager is handed no
        // references to them and they are expected inactive after that one frame.
        var buttons = new[] { "LoginGameServiceButton", "LeaderboardButton", "AchievementButton" }.Select(n => new SceneObject(n)).ToList();
        var manager = new SceneObject("GameServicesManager").AddComponent<GameServicesManager>();
        if (withProvider)
        {
            manager.gameServiceProxy = new SceneObject("Provider").AddComponent<GooglePlayProxy>();
        }
        _host.Step();
        Assert.All(buttons, b => Assert.False(b.ActiveSelf));

        manager.SubmitScore(120);
        manager.SubmitScore(120, "board-count");
        manager.UnlockAchievement("ten-boards");
        manager.SubmiAchievement(60);
        manager.OnLoginButtonClicked();
        manager.OnLeaderboardButtonClicked();
        manager.OnAchievementButtonClicked();
        _host.Step();

        // Availability follows from having a provider alone; the login click above does not make
        // the manager signed in.
        Assert.Equal(withProvider, manager.IsAvailable());
        Assert.False(manager.IsSignedIn());
        Assert.All(buttons, b => Assert.False(b.ActiveSelf));
        Assert.Same(manager, GameServicesManager.GetInstance());
        // The instance is already taken by the first manager, so a second one is destroyed within
        // a frame of being added.
        var later = new SceneObject("Later").AddComponent<GameServicesManager>();
        _host.Step();
        Assert.True(later.IsDestroyed);
    }

    /// <summary>A provider that is signed in and records what it is asked to unlock.</summary>
    private sealed class RecordingProxy : GameServicesProxy
    {
        public bool signedIn = true;
        public List<string> Unlocked { get; } = [];

        public override bool IsSignedIn() => signedIn;

        public override void UnlockAchievement(string achievementId) => Unlocked.Add(achievementId);
    }

    [Theory]
    // the score, the achievements unlocked in order ("" for none), whether the provider is signed in
    [InlineData(9, "", true)]
    [InlineData(10, "a10", true)]
    [InlineData(29, "a10,a20", true)]
    [InlineData(60, "a10,a20,a30,a50", true)]
    [InlineData(99, "a10,a20,a30,a50", true)]
    [InlineData(100, "a10,a20,a30,a50,a100", true)]
    [InlineData(5000, "a10,a20,a30,a50,a100", true)]
    [InlineData(100, "", false)]
    public void A_score_unlocks_every_achievement_whose_threshold_it_reaches_when_signed_in(int score, string unlocked, bool signedIn)
    {
        // The ids are static and stay set after this test. Their order matches the thresholds 10,
        // 20, 30, 50 and 100, so a score of 29 reaches the first two.
        GameServicesManager.achievementIds = ["a10", "a20", "a30", "a50", "a100"];
        var provider = new SceneObject("Provider").AddComponent(new RecordingProxy { signedIn = signedIn });
        var manager = new SceneObject("GameServicesManager").AddComponent(new GameServicesManager { gameServiceProxy = provider });

        manager.SubmiAchievement(score);

        Assert.Equal(unlocked, string.Join(",", provider.Unlocked));
    }
}
