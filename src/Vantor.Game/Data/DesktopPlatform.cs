namespace Vantor.Game.Data;

/// <summary>Desktop system family; decides where the per-user data folder lies.</summary>
internal enum DesktopPlatform
{
    /// <summary>Linux and other Unix systems following the XDG base directory rules.</summary>
    Linux,
    Windows,
    MacOS,
}
