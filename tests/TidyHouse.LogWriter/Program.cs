
// Usage: TidyHouse.LogWriter <file>
// Opens the log file, writes a line, the same line 50 times in frames 2 to 51 and a last line in frame 52,
// then throws an exception that nothing catches. The log tests read what the file kept.
var log = new LogFile(args[0]);
log.Write(1, "first line");
for (int frame = 2; frame <= 51; frame++) log.Write(frame, "the same line");
log.Write(52, "the last line before the failure");
throw new InvalidOperationException("the floor gave way");
