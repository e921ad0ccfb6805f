using System.Globalization;
using System.Text;
using Mahjong.Engine.Hosting;
using Mahjong.Game.Online;
using Mahjong.Game.Progress;

namespace Mahjong.Game.Tests.Online;

public sealed class BackupPayloadTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    public void Dispose()
    {
        CultureInfo.CurrentCulture = _culture;
        _host.Dispose();
    }

    [Fact]
    public void Floats_are_written_with_a_point_in_a_comma_culture_and_read_back_from_either_form()
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        LevelManager.SetFloat("saturation", 0.8125f);
        var payload = new StringBuilder();

        BackupPayload.AppendSingleKeys(payload);

        Assert.Contains("<saturation>0.8125</saturation>", payload.ToString(), StringComparison.Ordinal);
        Assert.True(BackupPayload.TryReadFloat("0.8125", out var point));
        Assert.True(BackupPayload.TryReadFloat("0,8125", out var comma));
        Assert.Equal(0.8125f, point);
        Assert.Equal(0.8125f, comma);
        Assert.False(BackupPayload.TryReadFloat("NaN", out _));
    }

    [Theory]
    [InlineData("level7000wins", true)]
    [InlineData("level0wins", true)]
    [InlineData("levelwins", false)]
    [InlineData("levelXwins", false)]
    [InlineData("level-1wins", false)]
    [InlineData("level1x2wins", false)]
    [InlineData("level\u0661wins", false)]
    [InlineData("level123456wins", false)]
    [InlineData("level12winsx", false)]
    public void A_level_key_is_its_familys_prefix_a_decimal_number_and_its_suffix(string name, bool isKey) =>
        Assert.Equal(isKey, BackupPayload.IsLevelKey(name, BackupPayload.AllFamilies.Single(f => f.Suffix == "wins")));
}
