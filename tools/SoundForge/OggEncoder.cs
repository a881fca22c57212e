/*
 * Runs the external oggenc program on one WAV file and waits for it to finish. A missing program
 * and a non-zero exit code both surface as InvalidOperationException, the latter with the text
 * oggenc printed to its error stream.
 */
using System.Diagnostics;

namespace Scrivolo.SoundForge;

/// <summary>Debian's oggenc (package vorbis-tools) with a fixed stream serial, so the OGG bytes repeat run to run.</summary>
public sealed class OggEncoder : IAudioEncoder
{
    public const int Serial = 1;

    public void Encode(string wavPath, string outputPath, int quality)
    {
        var psi = new ProcessStartInfo("oggenc")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        // ArgumentList hands over each item as a separate argument, so paths with spaces need no
        // quoting.
        foreach (var arg in new[] { "-Q", "-s", Serial.ToString(), "-q", quality.ToString(), "-o", outputPath, wavPath })
            psi.ArgumentList.Add(arg);
        Process process;
        try
        {
            process = Process.Start(psi) ?? throw new InvalidOperationException("oggenc did not start");
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("oggenc was not found; install it with: apt-get install -y vorbis-tools", e);
        }
        using (process)
        {
            // Drains stderr in the background while this thread reads stdout; reading them one
            // after the other could hang both processes once the unread pipe fills up.
            var stderr = process.StandardError.ReadToEndAsync();
            process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            if (process.ExitCode != 0)
                throw new InvalidOperationException($"oggenc failed on {Path.GetFileName(wavPath)} ({process.ExitCode}): {stderr.Result}");
        }
    }
}
