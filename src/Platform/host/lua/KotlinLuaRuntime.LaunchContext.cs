using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Platform;

public sealed partial class KotlinLuaRuntime
{
    /// <summary>How this runtime was launched, handed to the Lua bootstrap as JSON. The driver fills it before
    /// every load; it carries the previous runtime's cross-launch context and error.</summary>
    public sealed class LaunchContext
    {
        public string? basePath;
        public bool isServerHost;
        public bool isRunningInGameLift;
        public string? crossLaunchContextJsonString = "{}";
        public string? crossLaunchErrorString;
        public string? crossLaunchErrorUserFacingMessage;
        public bool disableCreateClient;

        static readonly JsonWriterOptions writerOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

        /// <summary>One JSON object with the seven keys in declaration order; a null string is written as "".</summary>
        public string toJson()
        {
            using var buffer = new MemoryStream();
            using (var writer = new Utf8JsonWriter(buffer, writerOptions))
            {
                writer.WriteStartObject();
                writer.WriteString(nameof(basePath), basePath ?? "");
                writer.WriteBoolean(nameof(isServerHost), isServerHost);
                writer.WriteBoolean(nameof(isRunningInGameLift), isRunningInGameLift);
                writer.WriteString(nameof(crossLaunchContextJsonString), crossLaunchContextJsonString ?? "");
                writer.WriteString(nameof(crossLaunchErrorString), crossLaunchErrorString ?? "");
                writer.WriteString(nameof(crossLaunchErrorUserFacingMessage), crossLaunchErrorUserFacingMessage ?? "");
                writer.WriteBoolean(nameof(disableCreateClient), disableCreateClient);
                writer.WriteEndObject();
            }

            return Encoding.UTF8.GetString(buffer.ToArray());
        }
    }
}
