using YamlDotNet.Core;
using YamlDotNet.Core.Events;

namespace TidyHouse.Platform.SceneFiles;

/// <summary>The YAML parser as the scene loader uses it. It refuses aliases (<c>*name</c>): each alias
/// stands for a whole copy of its anchor, so ten short lines of aliases of aliases would grow into
/// billions of values; a scene shares values through templates instead. It refuses values nested more
/// than <see cref="MostDepth"/> deep, at the line of the one too deep: the loader reads the nesting
/// by recursion, and twenty thousand brackets would overflow the stack. It also keeps the key being
/// read, so that a problem can name its field, and turns every failure of the parser, whatever its
/// kind, into a <see cref="YamlException"/> at the place it stopped.</summary>
internal sealed class GuardedParser : IParser
{
    /// <summary>One open map or list: for a map, the last key read and whether a value is due.</summary>
    sealed class Open(bool isMap)
    {
        public readonly bool IsMap = isMap;
        public string? Key;
        public bool ValueDue;
    }

    /// <summary>The deepest maps and lists may nest; the game's scenes go some 13 deep.</summary>
    public const int MostDepth = 100;

    readonly Scanner scanner;
    readonly Parser parser;
    readonly Stack<Open> open = new();

    public GuardedParser(TextReader text)
    {
        scanner = new Scanner(text);
        parser = new Parser(scanner);
    }

    public ParsingEvent? Current => parser.Current;

    /// <summary>Values written in the file so far: scalars, maps and lists.</summary>
    public int Values { get; private set; }

    /// <summary>The key whose value is being read, innermost first, if any.</summary>
    public string? Field => open.FirstOrDefault(o => o.IsMap && o.ValueDue)?.Key;

    public bool MoveNext()
    {
        bool more;
        try
        {
            more = parser.MoveNext();
        }
        catch (YamlException)
        {
            throw;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or FormatException)
        {
            // the parser lost its way without saying where; the scanner knows how far it got
            var at = scanner.CurrentPosition;
            throw new YamlException(at, at, "the text cannot be read as YAML here (look for a [, { or quote that is not closed)", e);
        }
        if (more)
        {
            if (parser.Current is Scalar or MappingStart or SequenceStart) Values++;
            Track(parser.Current!);
        }
        return more;
    }

    void Track(ParsingEvent e)
    {
        switch (e)
        {
            case AnchorAlias alias:
                throw new YamlException(alias.Start, alias.End,
                    $"*{alias.Value} is a YAML alias; scene files take none (share values with templates: and use:)");
            case Scalar s when open.TryPeek(out var map) && map.IsMap && !map.ValueDue:
                map.Key = s.Value;
                map.ValueDue = true;
                break;
            case Scalar:
                ValueRead();
                break;
            case MappingStart:
            case SequenceStart:
                if (open.Count >= MostDepth)
                    throw new YamlException(e.Start, e.End,
                        $"maps and lists nest more than {MostDepth} deep here; a scene nests objects in children: far less deep");
                open.Push(new Open(e is MappingStart));
                break;
            case MappingEnd:
            case SequenceEnd:
                if (open.Count > 0) open.Pop();
                ValueRead();
                break;
        }
    }

    void ValueRead()
    {
        if (open.TryPeek(out var o) && o.IsMap) o.ValueDue = false;
    }
}
