namespace Vantor.Game.Data;

/// <summary>A raw setting value with the option or variable it came from, for error messages.</summary>
internal readonly record struct SettingSource(string Name, string Origin, string Value);
