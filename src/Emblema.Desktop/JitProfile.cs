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
        // The runtime reads the profile as it starts and writes it at the end, following whatever is at its name: a
        // FIFO would block the start and a link would have any file the player may write overwritten. Anything but a
        // regular file there is removed (it is a cache); a folder, which cannot simply be removed, means no profile.
        string profile = Path.Combine(cacheFolder, FileName);
        var kind = RegularFile.KindOf(profile);
        if (kind is FileKind.Folder)
        {
            log.Info($"no start-up profile: {profile} is a folder");
            return;
        }
        if (kind is not (FileKind.Missing or FileKind.Regular))
        {
            try
            {
                File.Delete(profile);
                log.Info($"the start-up profile {profile} was {RegularFile.Describe(kind)}, not a file: removed, a new one is written");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Info($"no start-up profile: {profile} is {RegularFile.Describe(kind)} and cannot be removed ({e.Message})");
                return;
            }
        }
        ProfileOptimization.SetProfileRoot(cacheFolder);
        ProfileOptimization.StartProfile(FileName);
    }
}
