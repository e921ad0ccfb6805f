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

        Assert.Equal(withProvider, manager.IsAvailable());
        Assert.False(manager.IsSignedIn());
        Assert.All(buttons, b => Assert.False(b.ActiveSelf));
        Assert.Same(manager, GameServicesManager.GetInstance());
        var later = new SceneObject("Later").AddComponent<GameServicesManager>();
        _host.Step();
        Assert.True(later.IsDestroyed);
    }
}
