namespace Emblema.Platform.Common;

/// <summary>The diagnostic log: info and error lines.</summary>
public interface ILog
{
    void Info(string message);

    void Error(string message);
}
