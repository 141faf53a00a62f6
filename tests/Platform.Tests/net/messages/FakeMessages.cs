namespace Platform.Tests.Net.Messages.Fakes;

/// <summary>No marker and no message base, so only the tests register it: its short name is a message's name.</summary>
public class ClientErrorReportUdpMessage
{
}
