using Vantor.Release;

// Makes the game's and the backend's release packages, or tries the Linux one out:
//   Release OUTDIR          publish and pack every package into OUTDIR, check them, print their sizes
//   Release smoke OUTDIR    unpack OUTDIR's Linux game package and start it once (needs a display)
try
{
    return args switch
    {
        ["smoke", var folder] => SmokeTest.Run(Path.GetFullPath(folder)),
        [var folder] when !folder.StartsWith('-') => ReleaseBuild.Run(Path.GetFullPath(folder)),
        _ => Usage(),
    };
}
catch (ReleaseException e)
{
    Console.Error.WriteLine($"Release: {e.Message}");
    return 1;
}

static int Usage()
{
    Console.Error.WriteLine("Usage: dotnet run --project tools/Release -- OUTDIR");
    Console.Error.WriteLine("       dotnet run --project tools/Release -- smoke OUTDIR");
    return 2;
}
