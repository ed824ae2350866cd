using System.Runtime;
using System.Runtime.CompilerServices;

namespace Emblema.Desktop;

/// <summary>
/// Start-up in the JIT build: the runtime records which methods a start compiles, and on the next start compiles them
/// on spare cores ahead of need (multicore JIT), so the first frame no longer waits for the compiler method by
/// method. The record is a cache like any other, kept in the cache folder; a missing or damaged one only means a
/// slower start, which writes it anew. The native build compiles nothing at run time and keeps none.
/// </summary>
internal static class JitProfile
{
    public const string FileName = "startup.jitprofile";

    public static void Start(string cacheFolder, ILog log)
    {
        if (!RuntimeFeature.IsDynamicCodeCompiled)
            return;
        try
        {
            Directory.CreateDirectory(cacheFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Info($"no start-up profile: the cache folder {cacheFolder} cannot be made ({e.Message})");
            return;
        }
        ProfileOptimization.SetProfileRoot(cacheFolder);
        ProfileOptimization.StartProfile(FileName);
    }
}
