/*
 * Resolves four static field names to Android's string constants and turns constructor calls into
 * IntentObject instances, which then collect action, type and extras through their own calls.
 */
using Dotmosa.Android;
using Dotmosa.Runtime.Services.Java;

namespace Dotmosa.Desktop.JavaStandIns;

/// <summary>"android.content.Intent": its constants, and intents made empty or addressed to an activity's class.</summary>
public sealed class Intent : JavaStandIn
{
    public const string ActionSendValue = "android.intent.action.SEND";
    public const string ExtraStreamValue = "android.intent.extra.STREAM";
    public const string ExtraTextValue = "android.intent.extra.TEXT";
    public const string ExtraSubjectValue = "android.intent.extra.SUBJECT";

    public override object? Get(string field) => field switch
    {
        JavaNames.ActionSend => ActionSendValue,
        JavaNames.ExtraStream => ExtraStreamValue,
        JavaNames.ExtraText => ExtraTextValue,
        JavaNames.ExtraSubject => ExtraSubjectValue,
        _ => base.Get(field),
    };

    public override JavaInstance New(object?[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (args.Length == 0)
            return new IntentObject(null);
        // The first argument only has to be a JavaInstance and is then dropped; the second must be
        // a ClassObject, whose name becomes the component. Other shapes reach the NoSuchMethod
        // throw.
        if (args.Length == 2 && args[0] is JavaInstance)
            return new IntentObject(Arg<ClassObject>(args, 1, "<init>").Name);
        throw JavaException.NoSuchMethod("<init>");
    }
}
