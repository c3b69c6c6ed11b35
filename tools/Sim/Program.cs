/*
 * Sends output as UTF-8 without a byte order mark and exits with SimRunner.Run's result.
 */
using System;
using System.Text;

namespace Nimbrel.Sim;

internal static class Program
{
    private static int Main(string[] args)
    {
        Console.OutputEncoding = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);
        return SimRunner.Run(args, Console.Out, Console.Error);
    }
}
