namespace Skyrend;

/// <summary>Base of every announcement shown in the match's feeds. Stand-in until the log messages are built.</summary>
public class LogMessage;
