/*
 * Converts the cube records to and from XML text, with a matching writer and reader method for
 * each record type. Write and Read choose the pair by the Type they are given, and both leave the
 * stream open for its owner. Reading runs on one forward-only cursor: a record's reader method
 * starts on that record's element and must leave the cursor just past its end, which is what the
 * Children loop relies on to find the next sibling. Unknown names are skipped, while a wrong root
 * or a value that does not parse raises an XmlException carrying its position.
 */
using System.Text;
using System.Xml;

namespace Torvex.Game.Cubes;

/// <summary>
/// The element and attribute mapping of the cube records, written by hand so that every name and
/// number format is exactly ours. Level texts and scripts are data: the reader refuses DTDs and
/// never resolves anything outside the text.
/// </summary>
static class CubeXml
{
    /// <summary>
    /// Names of root elements. A record inside a list goes by its mixed-case item name instead, so
    /// a CubeSit is CUBESIT on its own but CubeSit within a placement; matching is case-sensitive.
    /// </summary>
    public const string CUBESIT = "CUBESIT", CUBESOL = "CUBESOL", LEVELSOL = "LEVELSOL";
    public const string CUBEMOVE = "CUBEMOVE", CAMMOVE = "CAMMOVE", SOLUTIONMOVES = "SOLUTIONMOVES";

    /// <summary>
    /// Wrapper elements around a record's list. Their presence carries meaning: a missing wrapper
    /// reads back as a null list, an empty one as a list without entries.
    /// </summary>
    const string Cubes = "CUBES", Solution = "SOLUTION", CubeCodeMove = "CubeCodeMove";
    const string CubeSitItem = "CubeSit", CubeSolItem = "CubeSol", CubeMoveItem = "CubeMove", CamMoveItem = "CamMove";
    const string IntItem = "int", FloatItem = "float", BoolItem = "boolean";

    static readonly XmlReaderSettings ReaderSettings = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        IgnoreComments = true,
        IgnoreProcessingInstructions = true,
        IgnoreWhitespace = true,
        CloseInput = false,
    };

    // Writing --------------------------------------------------------------------------------------

    public static void Write(Stream into, Encoding encoding, object record, Type type)
    {
        // The fixed newline and indent make the text the same on every platform, whatever its own
        // line ending.
        var settings = new XmlWriterSettings
        {
            Encoding = encoding,
            Indent = true,
            IndentChars = "  ",
            NewLineChars = "\n",
            NewLineHandling = NewLineHandling.Replace,
            CloseOutput = false,
        };
        // Disposing the writer flushes its buffer, so the stream holds the full text only once
        // this method has returned.
        using var w = XmlWriter.Create(into, settings);
        w.WriteStartDocument();
        // The given type decides, not the record's own: a record of another type fails in the cast
        // instead of being written under the wrong root.
        if (type == typeof(CubeSit)) WriteCubeSit(w, CUBESIT, (CubeSit)record);
        else if (type == typeof(CubeSol)) WriteCubeSol(w, CUBESOL, (CubeSol)record);
        else if (type == typeof(LevelSol)) WriteLevelSol(w, (LevelSol)record);
        else if (type == typeof(CubeMove)) WriteCubeMove(w, CUBEMOVE, (CubeMove)record);
        else if (type == typeof(CamMove)) WriteCamMove(w, CAMMOVE, (CamMove)record);
        else if (type == typeof(SolutionMoves)) WriteSolutionMoves(w, (SolutionMoves)record);
        else throw new ArgumentException($"{type.Name} is not a cube record type", nameof(type));
        w.WriteEndDocument();
    }

    /// <summary>
    /// The name is a parameter because the same attributes serve both the root form and the list
    /// item. Zero values are written too, so the attribute set does not vary.
    /// </summary>
    static void WriteCubeSit(XmlWriter w, string name, CubeSit s)
    {
        w.WriteStartElement(name);
        Attr(w, "id", s.id);
        Attr(w, "posX", s.pos_x);
        Attr(w, "posY", s.pos_y);
        Attr(w, "posZ", s.pos_z);
        Attr(w, "rotX", s.rot_x);
        Attr(w, "rotY", s.rot_y);
        Attr(w, "rotZ", s.rot_z);
        w.WriteEndElement();
    }

    static void WriteCubeSol(XmlWriter w, string name, CubeSol sol)
    {
        w.WriteStartElement(name);
        // A null list leaves the CUBES element out, and an empty list writes it empty, so the two
        // stay apart when read back.
        if (sol.cube is { } list)
        {
            w.WriteStartElement(Cubes);
            foreach (var entry in list)
            {
                // Entries are matched by their exact boxed type, with no numeric conversion: a
                // long or a double ends in the default case, as does null. An entry kind added
                // here needs its counterpart in ReadCubeSol, or it would be skipped on reading.
                switch (entry)
                {
                    case CubeSit s: WriteCubeSit(w, CubeSitItem, s); break;
                    case int i: w.WriteElementString(IntItem, XmlConvert.ToString(i)); break;
                    case float f: w.WriteElementString(FloatItem, XmlConvert.ToString(f)); break;
                    case bool b: w.WriteElementString(BoolItem, XmlConvert.ToString(b)); break;
                    default: throw new ArgumentException($"a placement cannot hold {Describe(entry)}");
                }
            }
            w.WriteEndElement();
        }
        w.WriteEndElement();
    }

    static void WriteLevelSol(XmlWriter w, LevelSol level)
    {
        w.WriteStartElement(LEVELSOL);
        // Like a placement's entries, a null array writes no SOLUTION element and an empty array
        // writes an empty one.
        if (level.cubeSol is { } all)
        {
            w.WriteStartElement(Solution);
            foreach (var sol in all)
            {
                if (sol is null) throw new ArgumentException("an accepted-placement list cannot hold null");
                WriteCubeSol(w, CubeSolItem, sol);
            }
            w.WriteEndElement();
        }
        w.WriteEndElement();
    }

    static void WriteCubeMove(XmlWriter w, string name, CubeMove m)
    {
        w.WriteStartElement(name);
        Attr(w, "pressNormal_x", m.pressNormal_x);
        Attr(w, "pressNormal_y", m.pressNormal_y);
        Attr(w, "pressNormal_z", m.pressNormal_z);
        Attr(w, "difX", m.difX);
        Attr(w, "difY", m.difY);
        Attr(w, "pressCubeId", m.pressCubeId);
        w.WriteEndElement();
    }

    static void WriteCamMove(XmlWriter w, string name, CamMove m)
    {
        w.WriteStartElement(name);
        // A null axi omits the attribute, whereas an empty string is written as an attribute with
        // an empty value.
        if (m.axi is { } axi) w.WriteAttributeString("axi", axi);
        Attr(w, "dif", m.dif);
        w.WriteEndElement();
    }

    static void WriteSolutionMoves(XmlWriter w, SolutionMoves script)
    {
        w.WriteStartElement(SOLUTIONMOVES);
        if (script.cubeMove is { } list)
        {
            w.WriteStartElement(CubeCodeMove);
            // Both kinds of move are siblings under one element, so their order in the file is
            // their order in the script.
            foreach (var entry in list)
            {
                switch (entry)
                {
                    case CubeMove m: WriteCubeMove(w, CubeMoveItem, m); break;
                    case CamMove c: WriteCamMove(w, CamMoveItem, c); break;
                    default: throw new ArgumentException($"a move script cannot hold {Describe(entry)}");
                }
            }
            w.WriteEndElement();
        }
        w.WriteEndElement();
    }

    /// <summary>
    /// XmlConvert ignores the machine's culture, so the digits and minus sign read back anywhere.
    /// </summary>
    static void Attr(XmlWriter w, string name, int value) => w.WriteAttributeString(name, XmlConvert.ToString(value));

    // XmlConvert writes the shortest text that reads back to the same float, with a point.
    static void Attr(XmlWriter w, string name, float value) => w.WriteAttributeString(name, XmlConvert.ToString(value));

    static string Describe(object? entry) => entry is null ? "a null entry" : $"a {entry.GetType().Name}";

    // Reading --------------------------------------------------------------------------------------

    public static object Read(Stream from, Type type)
    {
        using var r = XmlReader.Create(from, ReaderSettings);
        r.MoveToContent();
        if (r.NodeType != XmlNodeType.Element) throw Fail(r, "the text holds no element");
        object record;
        if (type == typeof(CubeSit)) { Expect(r, CUBESIT); record = ReadCubeSit(r); }
        else if (type == typeof(CubeSol)) { Expect(r, CUBESOL); record = ReadCubeSol(r); }
        else if (type == typeof(LevelSol)) { Expect(r, LEVELSOL); record = ReadLevelSol(r); }
        else if (type == typeof(CubeMove)) { Expect(r, CUBEMOVE); record = ReadCubeMove(r); }
        else if (type == typeof(CamMove)) { Expect(r, CAMMOVE); record = ReadCamMove(r); }
        else if (type == typeof(SolutionMoves)) { Expect(r, SOLUTIONMOVES); record = ReadSolutionMoves(r); }
        else throw new ArgumentException($"{type.Name} is not a cube record type", nameof(type));
        // Reading on to the end makes the reader check the rest of the text is well-formed too.
        while (r.Read())
        {
            if (r.NodeType == XmlNodeType.Element) throw Fail(r, $"a second root element <{r.Name}>");
        }
        // Handed over only after the rest of the text has been read, so a malformed tail gives an
        // exception and no record.
        return record;
    }

    static void Expect(XmlReader r, string root)
    {
        if (!Is(r, root)) throw Fail(r, $"expected the root element <{root}> but found <{r.Name}>");
    }

    /// <summary>Our elements carry no namespace; one of the same local name in another namespace is someone else's.</summary>
    static bool Is(XmlReader r, string localName) => r.LocalName == localName && r.NamespaceURI.Length == 0;

    static CubeSit ReadCubeSit(XmlReader r)
    {
        var s = new CubeSit();
        // Attributes may come in any order. One that is missing leaves its field at 0, and an
        // unknown name falls through the switch unnoticed.
        while (r.MoveToNextAttribute())
        {
            if (r.NamespaceURI.Length != 0) continue; // namespace declarations, schema-instance attributes
            switch (r.LocalName)
            {
                case "id": s.id = Int(r); break;
                case "posX": s.pos_x = Int(r); break;
                case "posY": s.pos_y = Int(r); break;
                case "posZ": s.pos_z = Int(r); break;
                case "rotX": s.rot_x = Int(r); break;
                case "rotY": s.rot_y = Int(r); break;
                case "rotZ": s.rot_z = Int(r); break;
            }
        }
        // Back from the last attribute to the element itself, so that Skip passes the element with
        // anything inside it and stops on the node that follows.
        r.MoveToElement();
        r.Skip();
        return s;
    }

    static CubeSol ReadCubeSol(XmlReader r)
    {
        var sol = new CubeSol();
        Children(r, c =>
        {
            if (!Is(c, Cubes)) return false;
            // Created on the first CUBES element only; a second one adds its entries to the same
            // list.
            sol.cube ??= new List<object>();
            Children(c, item =>
            {
                // Each branch both reads the item and moves past it, as returning true promises.
                // Value boxes the parsed int, float or bool, giving the same types WriteCubeSol
                // matches.
                if (Is(item, CubeSitItem)) sol.cube.Add(ReadCubeSit(item));
                else if (Is(item, IntItem)) sol.cube.Add(Value(item, "int", XmlConvert.ToInt32));
                else if (Is(item, FloatItem)) sol.cube.Add(Value(item, "float", XmlConvert.ToSingle));
                else if (Is(item, BoolItem)) sol.cube.Add(Value(item, "boolean", XmlConvert.ToBoolean));
                else return false;
                return true;
            });
            return true;
        });
        return sol;
    }

    static LevelSol ReadLevelSol(XmlReader r)
    {
        var level = new LevelSol();
        // Collects placements while their number is unknown, and stays null without a SOLUTION
        // element, so the array below is null then as well.
        List<CubeSol>? all = null;
        Children(r, c =>
        {
            if (!Is(c, Solution)) return false;
            all ??= new List<CubeSol>();
            Children(c, item =>
            {
                if (!Is(item, CubeSolItem)) return false;
                all.Add(ReadCubeSol(item));
                return true;
            });
            return true;
        });
        level.cubeSol = all?.ToArray();
        return level;
    }

    static CubeMove ReadCubeMove(XmlReader r)
    {
        var m = new CubeMove();
        while (r.MoveToNextAttribute())
        {
            if (r.NamespaceURI.Length != 0) continue;
            switch (r.LocalName)
            {
                case "pressNormal_x": m.pressNormal_x = Float(r); break;
                case "pressNormal_y": m.pressNormal_y = Float(r); break;
                case "pressNormal_z": m.pressNormal_z = Float(r); break;
                case "difX": m.difX = Float(r); break;
                case "difY": m.difY = Float(r); break;
                case "pressCubeId": m.pressCubeId = Int(r); break;
            }
        }
        r.MoveToElement();
        r.Skip();
        return m;
    }

    static CamMove ReadCamMove(XmlReader r)
    {
        var m = new CamMove();
        while (r.MoveToNextAttribute())
        {
            if (r.NamespaceURI.Length != 0) continue;
            switch (r.LocalName)
            {
                // Taken as it stands, with no check against a set of axis names.
                case "axi": m.axi = r.Value; break;
                case "dif": m.dif = Float(r); break;
            }
        }
        r.MoveToElement();
        r.Skip();
        return m;
    }

    static SolutionMoves ReadSolutionMoves(XmlReader r)
    {
        var script = new SolutionMoves();
        Children(r, c =>
        {
            if (!Is(c, CubeCodeMove)) return false;
            script.cubeMove ??= new List<object>();
            // One list takes both kinds in document order, which keeps the sequence of the script.
            Children(c, item =>
            {
                if (Is(item, CubeMoveItem)) script.cubeMove.Add(ReadCubeMove(item));
                else if (Is(item, CamMoveItem)) script.cubeMove.Add(ReadCamMove(item));
                else return false;
                return true;
            });
            return true;
        });
        return script;
    }

    /// <summary>
    /// Visits the child elements of the element the reader is on, in document order, and leaves the
    /// reader after its end. The visitor consumes a child it knows and returns true; children it does
    /// not know (and stray text) are skipped.
    /// </summary>
    static void Children(XmlReader r, Func<XmlReader, bool> visit)
    {
        r.MoveToElement();
        // A self-closing element has no end tag, so the loop below would search for one that never
        // comes. This must be asked before Read moves the cursor off the element.
        if (r.IsEmptyElement) { r.Read(); return; }
        // A start tag and its end tag report the same depth, and children lie one deeper. With
        // CUBES at depth 1 its items are at 2, so only an end tag at depth 1 closes the loop.
        int depth = r.Depth;
        r.Read();
        while (true)
        {
            r.MoveToContent();
            // Skip does not move at the end of the text, so without this check the loop would
            // never finish.
            if (r.EOF) throw Fail(r, "the text ends inside an element");
            if (r.NodeType == XmlNodeType.EndElement && r.Depth == depth) { r.Read(); return; }
            if (r.NodeType == XmlNodeType.Element)
            {
                // The loop does not advance after a visit. A visitor that returned true without
                // consuming would meet the same child again, and one that consumed and returned
                // false would lose the next sibling.
                if (!visit(r)) r.Skip();
            }
            else r.Skip();
        }
    }

    /// <summary>
    /// Needs the cursor on an attribute, whose text is r.Value. For example "1.5" fails as a format
    /// error and "2147483648" as an overflow, and Parse turns both into an XmlException.
    /// </summary>
    static int Int(XmlReader r) => Parse(r, r.Value, "int", XmlConvert.ToInt32);
    /// <summary>
    /// Also takes INF, -INF and NaN, the spellings XmlConvert writes for such floats.
    /// </summary>
    static float Float(XmlReader r) => Parse(r, r.Value, "float", XmlConvert.ToSingle);

    static object Value<T>(XmlReader r, string kind, Func<string, T> parse) where T : notnull
    {
        var li = r as IXmlLineInfo;
        // Noted before the content is read, because ReadElementContentAsString moves past the end
        // tag and an error would then point at the next node.
        int line = li?.LineNumber ?? 0, pos = li?.LinePosition ?? 0;
        var text = r.ReadElementContentAsString();
        try { return parse(text); }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            throw new XmlException($"'{text}' is not a valid {kind}", e, line, pos);
        }
    }

    static T Parse<T>(XmlReader r, string text, string kind, Func<string, T> parse)
    {
        // Parsing does not move the cursor, so on failure the attribute's name and position can
        // still be taken from the reader.
        try { return parse(text); }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            var li = r as IXmlLineInfo;
            throw new XmlException($"'{text}' is not a valid {kind} for the attribute {r.LocalName}", e,
                li?.LineNumber ?? 0, li?.LinePosition ?? 0);
        }
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers write the throw themselves and the
    /// compiler knows that path ends there. Line and position are 0 if the reader gives no line
    /// information.
    /// </summary>
    static XmlException Fail(XmlReader r, string message)
    {
        var li = r as IXmlLineInfo;
        return new XmlException(message, null, li?.LineNumber ?? 0, li?.LinePosition ?? 0);
    }
}
