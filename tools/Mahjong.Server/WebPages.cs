/*
 * Holds fixed texts: an XML string for the consent dialog and HTML pages that share one layout.
 * The pages are put together by Page once, when the class is initialised, and the same strings are
 * then reused.
 */
namespace Mahjong.Server;

/// <summary>The pages and texts the server serves as they stand; none repeats anything a request sent.</summary>
internal static class WebPages
{
    /// <summary>
    /// Written out as finished XML without passing through Page, so a &amp; or &lt; in the wording
    /// must be escaped by hand and the tags kept balanced.
    /// </summary>
    public const string ConsentTexts =
        "<cst><titleText>Your privacy</titleText>" +
        "<text1>We show ads to keep the game free. You may choose ads picked for you or ads that are not.</text1>" +
        "<text2>You can change this choice at any time in the options.</text2>" +
        "<yesText>Personalised ads</yesText><noText>Other ads</noText><enableCheck>yes</enableCheck></cst>";

    /// <summary>
    /// This text makes promises about what is stored and what reports carry, so it has to change
    /// together with that data.
    /// </summary>
    public static readonly string Privacy = Page("Privacy policy",
        "<p>The game keeps your progress on your device. When you back it up, the progress is sent to this server and kept under " +
        "the BACKUP-ID shown to you; anyone with that identifier can restore it, so keep it to yourself.</p>" +
        "<p>Error reports carry the app's version, the device model, the operating system and the number of boards completed.</p>");

    /// <summary>
    /// The choice described here is the one ConsentTexts asks for; keep the two wordings in
    /// agreement.
    /// </summary>
    public static readonly string Advertising = Page("Advertising and consent",
        "<p>Ads keep the game free. You choose whether the ads may be picked for you; the choice is kept on your device and can be " +
        "changed from the options at any time.</p>");

    /// <summary>
    /// BACKUP-ID is spelt as on the privacy page, so that players recognise the same identifier.
    /// </summary>
    public static readonly string Support = Page("Support",
        "<p>Tell us what went wrong and we will help. Write to <a href=\"mailto:support@norvik.invalid\">support@norvik.invalid</a>.</p>" +
        "<p>Before you change devices, back up your progress from the options and write down the BACKUP-ID.</p>");

    public static readonly string SignUp = Page("News by mail",
        "<p>Leave your address to hear about new boards.</p>" +
        "<form method=\"get\" action=\"#\"><input type=\"email\" name=\"email\" aria-label=\"Mail address\"> <button type=\"submit\">Sign up</button></form>");

    public static readonly string Languages = Page("Languages",
        "<p>The game speaks English. The boards, the tiles and the way to play are the same in every language: a pair of free tiles " +
        "with the same face comes off the board.</p>");

    /// <summary>
    /// Both arguments go in unencoded, and the title appears twice, in the head and as the heading.
    /// Pass only fixed markup, with a &amp; in a title written as an entity. The method reads no
    /// static field, so the initialisers above can call it in any order; a static readonly field
    /// used here would have to be declared before them, or it would still be null while the pages
    /// are built.
    /// </summary>
    private static string Page(string title, string body) =>
        "<!DOCTYPE html><html lang=\"en\"><head><meta charset=\"utf-8\"><meta name=\"viewport\" content=\"width=device-width, initial-scale=1\">" +
        "<title>" + title + "</title><style>body{font-family:sans-serif;max-width:40em;margin:2em auto;padding:0 1em;line-height:1.5;color:#222}" +
        "h1{font-size:1.6em}</style></head><body><h1>" + title + "</h1>" + body + "</body></html>";
}
