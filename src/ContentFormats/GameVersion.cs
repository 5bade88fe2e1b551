using System.Globalization;

/// <summary>Version record: three numbers compared most significant first, and a time text carried along.</summary>
public class GameVersion
{
    public int main = 1;
    public int program;
    public int resource;
    public string? time;

    /// <summary>"main.program.resource"; the time text is not part of it.</summary>
    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0}.{1}.{2}", main, program, resource);

    /// <summary>Parses "a.b.c"; from the first piece that is not a number on, the fields keep their constructor values.</summary>
    public static GameVersion Parse(string? content)
    {
        var version = new GameVersion();
        if (content == null)
            return version;
        string[] pieces = content.Split('.');
        if (!TryParsePiece(pieces, 0, out version.main))
        {
            version.main = 1;
            return version;
        }
        if (!TryParsePiece(pieces, 1, out version.program))
        {
            version.program = 0;
            return version;
        }
        if (!TryParsePiece(pieces, 2, out version.resource))
            version.resource = 0;
        return version;
    }

    /// <summary>True when this record is newer than <paramref name="b"/>, or <paramref name="b"/> is missing.</summary>
    public bool HigherThan(GameVersion? b)
    {
        if (b == null)
            return true;
        if (ProgramHigherThan(b))
            return true;
        return ResourceHigherThan(b);
    }

    /// <summary>True when (main, program) is higher than that of <paramref name="b"/>, or <paramref name="b"/> is missing.</summary>
    public bool ProgramHigherThan(GameVersion? b)
    {
        if (b == null)
            return true;
        if (main != b.main)
            return main > b.main;
        return program > b.program;
    }

    /// <summary>True when all three numbers together are higher than those of <paramref name="b"/>, or <paramref name="b"/> is missing.</summary>
    public bool ResourceHigherThan(GameVersion? b)
    {
        if (b == null)
            return true;
        if (main != b.main)
            return main > b.main;
        if (program != b.program)
            return program > b.program;
        return resource > b.resource;
    }

    /// <summary>The three numbers are pairwise equal; the time text is not compared.</summary>
    public bool Equals(GameVersion rhs) => main == rhs.main && program == rhs.program && resource == rhs.resource;

    // A missing piece is no failure: the field simply keeps its value.
    private static bool TryParsePiece(string[] pieces, int index, out int value)
    {
        if (index >= pieces.Length)
        {
            value = index == 0 ? 1 : 0;
            return true;
        }
        return int.TryParse(pieces[index], NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign,
            CultureInfo.InvariantCulture, out value);
    }
}
