using System.Text.RegularExpressions;

namespace Quorvane.Sandbox;

/// <summary>The identifier forms each network accepts, as its SDK checks them before a load.</summary>
internal static partial class AdIdentifiers
{
    /// <summary>An ad unit: "ca-app-pub-" then the publisher number, a slash and the unit number.</summary>
    public static bool IsAdmobAdUnit(string? id) => id is not null && AdmobAdUnit().IsMatch(id);

    /// <summary>A placement: the app and placement numbers joined by an underscore, or a test template "TYPE#PLACEHOLDER".</summary>
    public static bool IsFbPlacement(string? id) => id is not null && (FbPlacement().IsMatch(id) || FbTestTemplate().IsMatch(id));

    /// <summary>A game at Ovanta: seven decimal digits.</summary>
    public static bool IsOvantaGameId(string? id) => id is not null && OvantaGameId().IsMatch(id);

    [GeneratedRegex(@"^ca-app-pub-[0-9]+/[0-9]+\z", RegexOptions.CultureInvariant)]
    private static partial Regex AdmobAdUnit();

    [GeneratedRegex(@"^[0-9]+_[0-9]+\z", RegexOptions.CultureInvariant)]
    private static partial Regex FbPlacement();

    [GeneratedRegex(@"^[A-Z][A-Z0-9_]*#[A-Za-z0-9_]+\z", RegexOptions.CultureInvariant)]
    private static partial Regex FbTestTemplate();

    [GeneratedRegex(@"^[0-9]{7}\z", RegexOptions.CultureInvariant)]
    private static partial Regex OvantaGameId();
}
