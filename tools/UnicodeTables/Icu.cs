/*
 * Binds a handful of ICU's C functions at run time, because their exported names depend on the
 * installed version. Load finds a matching pair of libraries and hands them to the private
 * constructor, which looks up every function at once, so a missing one fails there and not halfway
 * through a table. Callers then call through the function pointers, with Text and Version turning
 * raw results into strings. The pointers are valid only until Dispose unloads the libraries.
 */
using System.Runtime.InteropServices;

namespace Vantor.UnicodeTables;

/// <summary>
/// The few functions of the system's ICU that the tables come from. ICU's Linux builds suffix every name with
/// the library's major version ("uspoof_open_72"), so the newest library present is found and its suffix used.
/// </summary>
internal sealed unsafe class Icu : IDisposable
{
    private readonly nint common;
    private readonly nint i18n;
    private readonly string suffix;

    /// <summary>
    /// The casts are unchecked: each signature must match ICU's C declaration in parameter order
    /// and width, or the call corrupts its arguments.
    /// </summary>
    private Icu(nint common, nint i18n, int major)
    {
        this.common = common;
        this.i18n = i18n;
        Major = major;
        suffix = "_" + major.ToString(System.Globalization.CultureInfo.InvariantCulture);
        GetVersion = (delegate* unmanaged<byte*, void>)Export(common, "u_getVersion");
        GetUnicodeVersion = (delegate* unmanaged<byte*, void>)Export(common, "u_getUnicodeVersion");
        HasBinaryProperty = (delegate* unmanaged<int, int, sbyte>)Export(common, "u_hasBinaryProperty");
        ToUpper = (delegate* unmanaged<int, int>)Export(common, "u_toupper");
        ToLower = (delegate* unmanaged<int, int>)Export(common, "u_tolower");
        GetScriptExtensions = (delegate* unmanaged<int, int*, int, int*, int>)Export(common, "uscript_getScriptExtensions");
        GetScriptShortName = (delegate* unmanaged<int, nint>)Export(common, "uscript_getShortName");
        GetScriptName = (delegate* unmanaged<int, nint>)Export(common, "uscript_getName");
        SetContains = (delegate* unmanaged<nint, int, sbyte>)Export(common, "uset_contains");
        SpoofOpen = (delegate* unmanaged<int*, nint>)Export(i18n, "uspoof_open");
        SpoofClose = (delegate* unmanaged<nint, void>)Export(i18n, "uspoof_close");
        SpoofSkeleton = (delegate* unmanaged<nint, uint, char*, int, char*, int, int*, int>)Export(i18n, "uspoof_getSkeleton");
        SpoofRecommendedSet = (delegate* unmanaged<int*, nint>)Export(i18n, "uspoof_getRecommendedSet");
    }

    public int Major { get; }

    public delegate* unmanaged<byte*, void> GetVersion { get; }

    public delegate* unmanaged<byte*, void> GetUnicodeVersion { get; }

    public delegate* unmanaged<int, int, sbyte> HasBinaryProperty { get; }

    public delegate* unmanaged<int, int> ToUpper { get; }

    public delegate* unmanaged<int, int> ToLower { get; }

    public delegate* unmanaged<int, int*, int, int*, int> GetScriptExtensions { get; }

    public delegate* unmanaged<int, nint> GetScriptShortName { get; }

    public delegate* unmanaged<int, nint> GetScriptName { get; }

    public delegate* unmanaged<nint, int, sbyte> SetContains { get; }

    public delegate* unmanaged<int*, nint> SpoofOpen { get; }

    public delegate* unmanaged<nint, void> SpoofClose { get; }

    public delegate* unmanaged<nint, uint, char*, int, char*, int, int*, int> SpoofSkeleton { get; }

    public delegate* unmanaged<int*, nint> SpoofRecommendedSet { get; }

    /// <summary>
    /// Goes down from 99 to 60, so with 72 and 74 installed, 74 is taken. Both libraries must have
    /// the same major version, as one suffix serves both.
    /// </summary>
    public static Icu Load()
    {
        for (int major = 99; major >= 60; major--)
        {
            if (NativeLibrary.TryLoad($"libicuuc.so.{major}", out nint common)
                && NativeLibrary.TryLoad($"libicui18n.so.{major}", out nint i18n))
            {
                return new Icu(common, i18n, major);
            }
        }

        throw new InvalidOperationException("No ICU library (libicuuc.so.NN, libicui18n.so.NN) was found; install libicu.");
    }

    /// <summary>
    /// ICU returns a null pointer for a name it does not have; that becomes an empty string.
    /// </summary>
    public static string Text(nint utf8) => Marshal.PtrToStringUTF8(utf8) ?? "";

    /// <summary>
    /// ICU fills four bytes. The third is shown only when it is not zero and the fourth is left
    /// out: 72, 1, 0, 0 gives "72.1" and 15, 0, 1, 0 gives "15.0.1".
    /// </summary>
    public string Version(delegate* unmanaged<byte*, void> get)
    {
        byte* v = stackalloc byte[4];
        get(v);
        return $"{v[0]}.{v[1]}" + (v[2] != 0 ? $".{v[2]}" : "");
    }

    public void Dispose()
    {
        NativeLibrary.Free(i18n);
        NativeLibrary.Free(common);
    }

    /// <summary>
    /// Tries the name with its version suffix first, then the plain name for builds without
    /// suffixes. If neither exists, GetExport throws.
    /// </summary>
    private nint Export(nint library, string name) =>
        NativeLibrary.TryGetExport(library, name + suffix, out nint address) ? address : NativeLibrary.GetExport(library, name);
}
