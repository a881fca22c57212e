using Scrivolo.Engine.Logging;

namespace Scrivolo.Desktop;

/// <summary>The program's log while its file is being opened on a worker: a line written before then waits until the
/// file is open, so nothing is lost and the order of each thread's lines is kept. Any thread.</summary>
sealed class LogOnceOpen(Task<FileLog> opening) : ILog, IDisposable
{
    FileLog File => opening.GetAwaiter().GetResult();

    public void Info(string line) => File.Info(line);

    public void Error(string line) => File.Error(line);

    /// <summary>The full path of the log file.</summary>
    public string FilePath => File.FilePath;

    /// <summary>Closes the file once it is open. Main thread, at exit.</summary>
    public void Dispose() => File.Dispose();
}
