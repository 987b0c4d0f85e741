namespace Vantor.Release;

/// <summary>The text files the packages carry (launcher, desktop entry, bundle list, service unit), with the version filled in.</summary>
internal static class Templates
{
    public static string Read(string name, string version)
    {
        using var stream = typeof(Templates).Assembly.GetManifestResourceStream("Vantor.Release.Templates." + name)
            ?? throw new ReleaseException($"The tool carries no template \"{name}\".");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Replace("{VERSION}", version, StringComparison.Ordinal);
    }
}
