/*
 * Drives a log with exceptions that were really thrown and compares the text it writes with the
 * entry its listeners get. Each case picks a kind of fault and the verbose switch; Thrown supplies
 * the exception, a StringWriter stands in as the log's output, and the written lines are split to
 * tell the head line from the trace.
 */
using System;
using System.IO;
using System.Reflection;
using Engine.Content;
using Engine.Device;
using Xunit;

namespace Engine.Tests.Device;

/// <summary>What the log writes of an exception: a content fault in its one line, any other fault with its trace.</summary>
public sealed class LogTests
{
    public enum Fault
    {
        Content,
        ContentWrapped,
        Code,
    }

    [Theory]
    [InlineData(Fault.Content, false, false)]
    [InlineData(Fault.ContentWrapped, false, false)]
    [InlineData(Fault.Code, false, true)]
    [InlineData(Fault.Content, true, true)]
    [InlineData(Fault.ContentWrapped, true, true)]
    public void A_content_fault_is_written_in_one_line_and_its_trace_only_when_verbose(Fault fault, bool verbose, bool writesTrace)
    {
        Exception error = Thrown(fault);
        StringWriter written = new();
        Log log = new() { output = written, verbose = verbose };
        LogEntry? heard = null;
        log.messageReceived += entry => heard = entry;

        log.Exception(error, "Loader");

        string[] lines = written.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        // The head line names the outermost exception, so a wrapped content fault appears here
        // under TargetInvocationException and that wrapper's message.
        Assert.Equal($"Exception: {error.GetType().Name}: {error.Message} [Loader]", lines[0]);
        Assert.Equal(writesTrace, lines.Length > 1);
        // For a one-line result the slice is empty and this passes, so the line count above is
        // what tells the two outcomes apart.
        Assert.All(lines[1..], line => Assert.StartsWith("   at ", line, StringComparison.Ordinal));
        // listeners have the trace either way
        Assert.NotEqual(string.Empty, heard!.Value.stackTrace);
    }

    /// <summary>
    /// Throws and catches instead of just constructing, because .NET fills in an exception's stack
    /// trace when it is thrown.
    /// </summary>
    private static Exception Thrown(Fault fault)
    {
        try
        {
            switch (fault)
            {
                case Fault.Content:
                    throw new ContentException("blueprints/Bad.blueprint.json", "Bad", "testLabel", "fontSize", "expected a number");
                case Fault.ContentWrapped:
                    throw new TargetInvocationException(new ContentException("assets/Bad.asset.json", null, null, "size", "must be 1 or more"));
                default:
                    throw new InvalidOperationException("a fault in the code");
            }
        }
        catch (Exception error)
        {
            return error;
        }
    }
}
