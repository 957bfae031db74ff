using System;
using System.Collections.Concurrent;
using System.Collections.Generic;
using Engine.Content;
using Engine.Device;
using Engine.Scenes;
using Engine.UI;
using Lodestar.UI.Foundation.Implementation;
using Lodestar.UI.Menu.DebugConsoleMenu.Interface;

namespace Lodestar.UI.Menu.DebugConsoleMenu.Implementation;

/// <summary>
/// The console: while its own object is enabled it takes every error and exception message of the log and lists
/// the newest <see cref="maxLogSize"/> as rows, the newest last; a row's tap shows its stack trace below. It sits
/// on an object that stays active, its <see cref="UIRootController.root"/> the panel, so what was logged before it
/// is first shown is listed. A message logged on another thread (the save's and the loader's workers) waits for
/// the main thread's next frame, as do messages logged while a row is being made.
/// </summary>
[ContentType("uiDebugConsoleMenu")]
public sealed class UIDebugConsoleMenu : UIRootController, IUIDebugConsoleMenu
{
    public const int maxLogSize = 10;

    public UILabel? stackTraceLabel;

    public SceneObject? entryContainer;

    public Blueprint? consoleLogEntryBlueprint;

    public readonly Queue<UIDebugConsoleEntry> entryQueue = new();

    // only the newest rows can be shown, so at most that many messages wait
    private readonly ConcurrentQueue<Entry> waiting = new();

    private Action<LogEntry>? listener;

    private int mainThreadId;

    private bool addingRow;

    private bool blueprintReported;

    /// <summary>One message of the log and its stack trace.</summary>
    public sealed record Entry(string output, string stack);

    protected override void OnEnable()
    {
        base.OnEnable();
        mainThreadId = Environment.CurrentManagedThreadId;
        listener ??= OnMessage;
        host.log.messageReceived += listener;
    }

    protected override void OnDisable()
    {
        if (listener is not null)
        {
            host.log.messageReceived -= listener;
        }
        base.OnDisable();
    }

    protected override void OnUpdate()
    {
        // taken in their order, at most the rows that can stay
        int count = waiting.Count;
        for (int i = 0; i < count && waiting.TryDequeue(out Entry? entry); i++)
        {
            AddRow(entry);
        }
    }

    private void OnMessage(LogEntry message)
    {
        if (message.level is not (LogLevel.Error or LogLevel.Exception))
        {
            return;
        }
        Entry entry = new(message.message, message.stackTrace);
        if (Environment.CurrentManagedThreadId == mainThreadId && !addingRow && waiting.IsEmpty)
        {
            AddRow(entry);
            return;
        }
        waiting.Enqueue(entry);
        while (waiting.Count > maxLogSize && waiting.TryDequeue(out _))
        {
        }
    }

    private void AddRow(Entry entry)
    {
        if (consoleLogEntryBlueprint is null || entryContainer is null)
        {
            if (!blueprintReported)
            {
                blueprintReported = true;
                // a warning, which the console does not take, so the report makes no row of its own
                host.log.Warning("The debug console has no row blueprint or no entry container and lists nothing.", this);
            }
            return;
        }
        addingRow = true;
        try
        {
            SceneObject made = consoleLogEntryBlueprint.Instantiate(entryContainer);
            UIDebugConsoleEntry? row = made.GetComponent<UIDebugConsoleEntry>();
            if (row is null)
            {
                EngineObject.Destroy(made);
                if (!blueprintReported)
                {
                    blueprintReported = true;
                    host.log.Warning("The debug console's row blueprint '" + consoleLogEntryBlueprint.path + "' has no console entry.", this);
                }
                return;
            }
            row.entry = entry;
            row.onSelectEntry = ShowStackTrace;
            entryQueue.Enqueue(row);
            while (entryQueue.Count > maxLogSize)
            {
                EngineObject.Destroy(entryQueue.Dequeue().sceneObject);
            }
        }
        finally
        {
            addingRow = false;
        }
    }

    private void ShowStackTrace(Entry selected) => stackTraceLabel?.SetText(selected.stack);

    [UICallable]
    public void OnTapCloseButton() => Hide();
}

/// <summary>One row of the console: the message; a tap shows its stack trace.</summary>
[ContentType("uiDebugConsoleEntry")]
public sealed class UIDebugConsoleEntry : UIView
{
    public UILabel? label;

    [DontSerialize]
    public Action<UIDebugConsoleMenu.Entry>? onSelectEntry;

    private UIDebugConsoleMenu.Entry? _entry;

    [DontSerialize]
    public UIDebugConsoleMenu.Entry? entry
    {
        get => _entry;
        set
        {
            _entry = value;
            label?.SetText(value?.output ?? string.Empty);
        }
    }

    [UICallable]
    public void OnTap()
    {
        if (_entry is not null)
        {
            onSelectEntry?.Invoke(_entry);
        }
    }
}
