/*
 * Runs the openssl command once per call, feeding the input through standard input and collecting
 * standard output in memory.
 */
using System.Diagnostics;
using Sorvell.Engine.Core;

namespace Vantor.Tests.Transport;

/// <summary>AES-256-CBC by the openssl command, so our cipher is checked against another implementation.</summary>
static class Openssl
{
    public static byte[] Encrypt(byte[] key, byte[] iv, byte[] plain) => Run("-e", key, iv, plain);

    public static byte[] Decrypt(byte[] key, byte[] iv, byte[] cipher) => Run("-d", key, iv, cipher);

    /// <summary>
    /// Key and IV are passed as hex, so openssl uses them directly and derives nothing from a
    /// password. A nonzero exit code becomes an exception carrying openssl's error text.
    /// </summary>
    static byte[] Run(string direction, byte[] key, byte[] iv, byte[] input)
    {
        var start = new ProcessStartInfo("openssl")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { "enc", direction, "-aes-256-cbc", "-K", Convert.ToHexString(key), "-iv", Convert.ToHexString(iv) })
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        var output = new MemoryStream();
        // Reading starts before the input is written. Otherwise a large input could fill the
        // output pipe and leave both processes waiting for each other.
        var reading = process.StandardOutput.BaseStream.CopyToAsync(output);
        process.StandardInput.BaseStream.Write(input);
        // Closing the stream signals the end of the input, without which openssl would not write
        // its last block and exit.
        process.StandardInput.Close();
        reading.WaitWithin(TimeSpan.FromMinutes(1), "reading openssl's output");
        var error = process.StandardError.ReadToEnd();
        if (!process.WaitForExit(TimeSpan.FromMinutes(1))) throw new TimeoutException("openssl did not end");
        if (process.ExitCode != 0)
            throw new InvalidOperationException("openssl failed: " + error);
        return output.ToArray();
    }
}
