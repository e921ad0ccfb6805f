/*
 * Exercises the text form of a progress backup: writing floats, recognising per-level keys, and
 * deciding whether a payload can be read at all. The refusal tests call Parse, which returns null
 * for a payload it won't accept and hands back an error text. The float test stores its value
 * through LevelManager before writing it out, with a headless host created for each test.
 */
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
        // Puts the thread's culture back, since the float test switches it to German.
        CultureInfo.CurrentCulture = _culture;
        _host.Dispose();
    }

    [Fact]
    public void Floats_are_written_with_a_point_in_a_comma_culture_and_read_back_from_either_form()
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        // 0.8125 is 13/16 and so exact in binary, which lets the text and both readings be
        // compared without a tolerance.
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

    /// <summary>
    /// The number must be plain ASCII digits: the row with U+0661, an Arabic-Indic digit one, fails
    /// although Unicode counts it as a digit. Length is bounded as well, with four digits accepted
    /// and six refused.
    /// </summary>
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

    [Theory]
    // a payload, and whether it reads as a backup
    [InlineData("<zrk><sv>2.4.1</sv></zrk>", true)]
    [InlineData("<zrk><os>and</os><level1wins>3</level1wins></zrk>", true)]
    [InlineData("<zrk><lvl12statV>2</lvl12statV></zrk>", true)]
    [InlineData("<zrk></zrk>", false)]
    [InlineData("<zrk/>", false)]
    [InlineData("<zrk><os>and</os><GDPR_npa>pa</GDPR_npa><saturation>0.5</saturation><a_finish1>1</a_finish1></zrk>", false)]
    [InlineData("<zrk><levelXwins>3</levelXwins><junk>1</junk></zrk>", false)]
    public void A_payload_without_the_version_or_a_per_level_value_is_no_backup(string payload, bool reads) =>
        Assert.Equal(reads, BackupPayload.Parse(payload, out _) is not null);

    [Theory]
    // nested elements, flat elements
    [InlineData(100_000, 0)]
    [InlineData(3, 0)]
    [InlineData(0, BackupPayload.MaxPayloadElements)]
    public void A_payload_nested_too_deep_or_holding_too_many_elements_is_refused_by_the_reader(int nested, int flat)
    {
        // 100,000 nested elements could overflow the stack of a reader that recursed freely,
        // ending the test process; three are already too many. In the flat row the sv element
        // comes on top of MaxPayloadElements, which puts the total past the limit.
        var payload = new StringBuilder("<zrk><sv>1</sv>");
        payload.Insert(payload.Length, "<level1wins>", nested).Insert(payload.Length, "</level1wins>", nested);
        for (var n = 0; n < flat; n++)
        {
            payload.Append("<level").Append(n % 6000).Append("wins>1</level").Append(n % 6000).Append("wins>");
        }
        payload.Append("</zrk>");

        Assert.Null(BackupPayload.Parse(payload.ToString(), out var error));
        Assert.Contains(nested > 0 ? "nested deeper than 2" : "more than 100000 elements", error, StringComparison.Ordinal);
    }
}
