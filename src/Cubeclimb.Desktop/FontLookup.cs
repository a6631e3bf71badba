using System.Runtime.InteropServices;

namespace Cubeclimb.Desktop;

/// <summary>
/// Asks fontconfig, inside the process, which file the system's bold sans-serif font is: the
/// same match `fc-match sans:bold` makes (the pattern, the configuration's substitutions, the
/// defaults, then the best match), without starting a program for it while the window opens.
/// </summary>
public static partial class FontLookup
{
    /// <summary>FcMatchPattern: the substitutions a pattern gets before it is matched.</summary>
    private const int MatchPattern = 0;

    /// <summary>FcResultMatch.</summary>
    private const int ResultMatch = 0;

    /// <summary>The path of the font file fontconfig picks for <paramref name="name"/>, or null when it has none (or is not installed).</summary>
    public static string? Match(string name)
    {
        try
        {
            return MatchWithFontconfig(name);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private static string? MatchWithFontconfig(string name)
    {
        if (FcInit() == 0) return null;
        IntPtr pattern = FcNameParse(name);
        if (pattern == IntPtr.Zero) return null;
        try
        {
            // The default configuration (null) is the one FcInit loaded.
            if (FcConfigSubstitute(IntPtr.Zero, pattern, MatchPattern) == 0) return null;
            FcDefaultSubstitute(pattern);
            IntPtr match = FcFontMatch(IntPtr.Zero, pattern, out _);
            if (match == IntPtr.Zero) return null;
            try
            {
                return FcPatternGetString(match, "file", 0, out IntPtr file) == ResultMatch ? Marshal.PtrToStringUTF8(file) : null;
            }
            finally
            {
                FcPatternDestroy(match);
            }
        }
        finally
        {
            FcPatternDestroy(pattern);
        }
    }

    [LibraryImport("libfontconfig.so.1")]
    private static partial int FcInit();

    [LibraryImport("libfontconfig.so.1", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr FcNameParse(string name);

    [LibraryImport("libfontconfig.so.1")]
    private static partial int FcConfigSubstitute(IntPtr config, IntPtr pattern, int kind);

    [LibraryImport("libfontconfig.so.1")]
    private static partial void FcDefaultSubstitute(IntPtr pattern);

    [LibraryImport("libfontconfig.so.1")]
    private static partial IntPtr FcFontMatch(IntPtr config, IntPtr pattern, out int result);

    [LibraryImport("libfontconfig.so.1", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int FcPatternGetString(IntPtr pattern, string key, int n, out IntPtr value);

    [LibraryImport("libfontconfig.so.1")]
    private static partial void FcPatternDestroy(IntPtr pattern);
}
