/*
 * Reports a failure to the error log and, when neither a box nor a notification is asked for, to
 * analytics as well. Fail builds the log text first, tries the analytics record, then writes the
 * error line. Without an analytics locator it only logs.
 */
using System;
using System.Text;
using Engine.Content;
using Engine.Scenes;
using Lodestar.Analytics.Interface;
using Lodestar.Failure.Interface;
using Lodestar.Foundation.Interface;

namespace Lodestar.Failure.Implementation;

[ContentType("failureService")]
public sealed class FailureService : Service, IFailureService
{
    public AnalyticsServiceLocator? analyticsServiceLocator;

    public void Fail(string message, EngineObject? responsibleObject, bool showConfirmationBox, bool showNotification, bool throwsException)
    {
        string text = LogText(message, responsibleObject);
        if (!showConfirmationBox && !showNotification && analyticsServiceLocator is not null)
        {
            try
            {
                // Passes the bare message, not the text with the lineage, so one message from two
                // objects counts as one description.
                analyticsServiceLocator.Get().LogError(message);
            }
            catch (Exception wiring) when (wiring is InvalidOperationException or ContentException)
            {
                // a report must never end the caller; the wiring fault itself goes to the log
                host.log.Exception(wiring, this);
            }
        }
        host.log.Error(text, responsibleObject);
    }

    /// <summary>The message, the object's lineage when one is given, and a final line break.</summary>
    public static string LogText(string message, EngineObject? responsibleObject)
    {
        if (responsibleObject is null)
        {
            return message + "\n";
        }
        StringBuilder text = new(message);
        text.Append("\n\nFrom object: ");
        if (responsibleObject is SceneObject node)
        {
            text.Append(node.name);
            // Walks from the object up to its root: a Lamp in a Room in a Level reads "Lamp <--
            // Room <-- Level".
            for (SceneObject? ancestor = node.parent; ancestor is not null; ancestor = ancestor.parent)
            {
                text.Append(" <-- ").Append(ancestor.name);
            }
        }
        else
        {
            text.Append(responsibleObject.name);
        }
        return text.Append('\n').ToString();
    }
}
