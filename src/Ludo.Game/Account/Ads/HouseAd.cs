using Ludo.Engine.Graphics;

namespace Zorvik;

/// <summary>
/// One loaded ad: what it shows (title, line of text, optional picture), where a click goes, how many seconds a
/// full-window ad runs, the view id the ad service gave it (null for the game's own creatives), and the provider that
/// loaded it (which gets its impression, click and completion reports).
/// </summary>
public sealed record HouseAd(AdKind Kind, string Title, string Text, Sprite? Picture, string Target, int Seconds, string? ViewId, IAdProvider Provider);
