using System;
using System.Threading.Tasks;

namespace Lodestar.Foundation.Interface;

public static class TaskExtensions
{
    /// <summary>Lets the task run on without waiting; a failure goes to the handler when one is given, else it is dropped.</summary>
    public static void FireAndForget(this Task task, Action<Exception>? exceptionHandler = null) =>
        _ = task.ContinueWith(
            finished =>
            {
                if (finished.Exception is not null)
                {
                    exceptionHandler?.Invoke(finished.Exception.GetBaseException());
                }
            },
            TaskScheduler.Default);
}
