/*
 * Pins down the XML text of the cube's records and the files that hold it. Records go through
 * XMLOADER.SerializeObject and back through DeserializeObject; unreadable text must end in
 * XmlException and unsupported records or types in ArgumentException. The file tests take their
 * names from XmlAssetFiles and write through CreateXML. They first put a host with a chosen file
 * store into the static Platform.Runtime, since that is the store the loader then uses.
 */
using System.Globalization;
using System.Xml;
using Torvex.Engine.Hosting;
using Torvex.Engine.Services;
using Torvex.Game.Cubes;

namespace Torvex.Game.Tests.Cubes;

/// <summary>
/// Written documents are compared character by character, so attribute order, the two-space indent,
/// the bare \n line ends and the space before "/&gt;" are all part of the format.
/// </summary>
public class XmlRecordTests
{
    /// <summary>
    /// Ends in the line break that separates it from the root element; the document itself has no
    /// line break after its last tag.
    /// </summary>
    const string Declaration = "<?xml version=\"1.0\" encoding=\"utf-8\"?>\n";

    /// <summary>
    /// Takes the id, the grid position from -1 to 1 on each axis, and the rotation about each axis
    /// in degrees.
    /// </summary>
    static CubeSit Sit(int id, int x, int y, int z, int rx, int ry, int rz) =>
        new() { id = id, pos_x = x, pos_y = y, pos_z = z, rot_x = rx, rot_y = ry, rot_z = rz };

    /// <summary>The written forms are what level files, tools and hand-made content all rely on.</summary>
    public static TheoryData<object, string> WrittenForms => new()
    {
        {
            new CubeSol { cube = new List<object> { Sit(0, -1, -1, -1, 0, 90, 180), Sit(13, 0, 0, 0, 270, 0, 0) } },
            Declaration + "<CUBESOL>\n  <CUBES>\n" +
            "    <CubeSit id=\"0\" posX=\"-1\" posY=\"-1\" posZ=\"-1\" rotX=\"0\" rotY=\"90\" rotZ=\"180\" />\n" +
            "    <CubeSit id=\"13\" posX=\"0\" posY=\"0\" posZ=\"0\" rotX=\"270\" rotY=\"0\" rotZ=\"0\" />\n" +
            "  </CUBES>\n</CUBESOL>"
        },
        {
            new CubeSol { cube = new List<object> { 7, 0.1f, true } },
            Declaration + "<CUBESOL>\n  <CUBES>\n    <int>7</int>\n    <float>0.1</float>\n    <boolean>true</boolean>\n  </CUBES>\n</CUBESOL>"
        },
        {
            new LevelSol { cubeSol = new[] { new CubeSol { cube = new List<object> { Sit(26, 1, 1, 1, 0, 0, 90) } }, new CubeSol { cube = new List<object>() } } },
            Declaration + "<LEVELSOL>\n  <SOLUTION>\n    <CubeSol>\n      <CUBES>\n" +
            "        <CubeSit id=\"26\" posX=\"1\" posY=\"1\" posZ=\"1\" rotX=\"0\" rotY=\"0\" rotZ=\"90\" />\n" +
            "      </CUBES>\n    </CubeSol>\n    <CubeSol>\n      <CUBES />\n    </CubeSol>\n  </SOLUTION>\n</LEVELSOL>"
        },
        {
            new SolutionMoves { cubeMove = new List<object>
            {
                new CubeMove { pressNormal_y = 1, difX = -0.1234567f, difY = 0.5f, pressCubeId = 16 },
                new CamMove { axi = "y", dif = -0.25f },
                new CubeMove { pressCubeId = -1 },
            } },
            Declaration + "<SOLUTIONMOVES>\n  <CubeCodeMove>\n" +
            "    <CubeMove pressNormal_x=\"0\" pressNormal_y=\"1\" pressNormal_z=\"0\" difX=\"-0.1234567\" difY=\"0.5\" pressCubeId=\"16\" />\n" +
            "    <CamMove axi=\"y\" dif=\"-0.25\" />\n" +
            "    <CubeMove pressNormal_x=\"0\" pressNormal_y=\"0\" pressNormal_z=\"0\" difX=\"0\" difY=\"0\" pressCubeId=\"-1\" />\n" +
            "  </CubeCodeMove>\n</SOLUTIONMOVES>"
        },
        { new CubeSol(), Declaration + "<CUBESOL />" },
        { new LevelSol { cubeSol = Array.Empty<CubeSol>() }, Declaration + "<LEVELSOL>\n  <SOLUTION />\n</LEVELSOL>" },
        { Sit(5, 1, 0, -1, 90, 180, 270), Declaration + "<CUBESIT id=\"5\" posX=\"1\" posY=\"0\" posZ=\"-1\" rotX=\"90\" rotY=\"180\" rotZ=\"270\" />" },
        { new CamMove { axi = "x", dif = 3 }, Declaration + "<CAMMOVE axi=\"x\" dif=\"3\" />" },
        { new CubeMove { pressNormal_z = -1 }, Declaration + "<CUBEMOVE pressNormal_x=\"0\" pressNormal_y=\"0\" pressNormal_z=\"-1\" difX=\"0\" difY=\"0\" pressCubeId=\"0\" />" },
    };

    [Theory]
    [MemberData(nameof(WrittenForms))]
    public void Records_write_their_documents_and_read_back_to_the_same_text(object record, string text)
    {
        // The root element is the type's name in capitals, while the same type nested in another
        // record keeps its own spelling: CUBESOL at the top, CubeSol inside SOLUTION. A null list
        // writes no element, so a new CubeSol gives only the root, but an empty list writes an
        // empty CUBES.
        var written = XMLOADER.SerializeObject(record, record.GetType());
        Assert.Equal(text, written);
        var back = XMLOADER.DeserializeObject(written, record.GetType());
        Assert.IsType(record.GetType(), back);
        // Writing the record a second time compares its whole content through the text, so the
        // record types need no equality of their own.
        Assert.Equal(written, XMLOADER.SerializeObject(back, record.GetType()));
    }

    [Fact]
    public void A_full_placement_reads_back_entry_for_entry_with_the_shared_entries_of_a_clone()
    {
        var sol = new CubeSol { cube = new List<object>() };
        // Walks the 27 grid points with z changing fastest. For i = 14, x is 14 / 9 - 1 = 0, y is
        // 14 / 3 % 3 - 1 = 0, z is 14 % 3 - 1 = 1, and the x rotation is 14 % 4 * 90 = 180.
        for (int i = 0; i < 27; i++) sol.cube.Add(Sit(i, i / 9 - 1, i / 3 % 3 - 1, i % 3 - 1, i % 4 * 90, 270, 0));
        var clone = sol.Clone();
        // The clone has a list of its own, so adding or removing entries in one leaves the other
        // alone, but a change to an entry's fields shows in both.
        Assert.NotSame(sol.cube, clone.cube);
        Assert.Equal(sol.cube, clone.cube!); // the same objects, not copies

        var back = (CubeSol)XMLOADER.DeserializeObject(XMLOADER.SerializeObject(clone, typeof(CubeSol)), typeof(CubeSol));
        // Reading creates new entries, so they are compared by their printed form and not by
        // identity.
        Assert.Equal(sol.cube.Select(e => e.ToString()), back.cube!.Select(e => e.ToString()));
        Assert.All(back.cube!, e => Assert.IsType<CubeSit>(e));
    }

    [Fact]
    public void Readers_take_any_order_indentation_comments_and_namespace_declarations()
    {
        // Puts together what other tools may write: a byte order mark, a comment before the root,
        // declarations and attributes of a foreign namespace, attributes in another order, and
        // both empty and open-and-close elements.
        const string foreign =
            "\uFEFF<?xml version=\"1.0\" encoding=\"utf-8\"?><!-- made by hand -->" +
            "<SOLUTIONMOVES xmlns:xsi=\"http://www.w3.org/2001/XMLSchema-instance\" xmlns:xsd=\"http://www.w3.org/2001/XMLSchema\" xmlns:t=\"urn:tool\" t:by=\"me\">" +
            "<t:Note>ignored</t:Note>\r\n\t<CubeCodeMove><CamMove dif=\"-1E-3\" axi=\"x\"/>" +
            "<CubeMove pressCubeId=\"3\"   difY=\" 2 \" pressNormal_z=\"-1\" xsi:type=\"CubeMove\"></CubeMove>" +
            "<Unknown a=\"1\"><CubeMove pressCubeId=\"99\" /></Unknown></CubeCodeMove></SOLUTIONMOVES>";
        var script = (SolutionMoves)XMLOADER.DeserializeObject(foreign, typeof(SolutionMoves));

        // Two entries only: an unknown element is skipped with everything inside it, so the
        // CubeMove numbered 99 within Unknown does not count, and neither does t:Note.
        Assert.Equal(2, script.cubeMove!.Count);
        var cam = Assert.IsType<CamMove>(script.cubeMove[0]);
        Assert.Equal("x", cam.axi);
        // The exponent form -1E-3 is accepted for a float.
        Assert.Equal(-0.001f, cam.dif);
        var move = Assert.IsType<CubeMove>(script.cubeMove[1]);
        // Blanks around a number are allowed, so " 2 " reads as 2.
        Assert.Equal((3, 2f, -1f, 0f), (move.pressCubeId, move.difY, move.pressNormal_z, move.difX)); // missing attributes stay 0
    }

    [Theory]
    [InlineData("<LEVELSOL><SOLUTION /></LEVELSOL>", 0)]
    [InlineData("<LEVELSOL>\n  <SOLUTION>\n  </SOLUTION>\n</LEVELSOL>", 0)]
    [InlineData("<LEVELSOL><SOLUTION><CubeSol /><CubeSol><CUBES /></CubeSol></SOLUTION></LEVELSOL>", 2)]
    [InlineData("<LEVELSOL />", -1)]
    public void Accepted_placements_read_as_an_array_empty_when_the_solution_element_is(string text, int count)
    {
        var level = (LevelSol)XMLOADER.DeserializeObject(text, typeof(LevelSol));
        // A count of -1 stands for a null array, which is what a document without a SOLUTION
        // element gives. Code reading cubeSol has to tell that apart from an empty array. A bare
        // CubeSol element without CUBES still counts as one placement.
        if (count < 0) Assert.Null(level.cubeSol);
        else Assert.Equal(count, level.cubeSol!.Length);
    }

    [Theory]
    [InlineData(0.1f, "0.1")]
    [InlineData(-0.1234567f, "-0.1234567")]
    [InlineData(0.30000001f, "0.3")]
    [InlineData(1e-7f, "1E-07")]
    [InlineData(3.4028235e38f, "3.4028235E+38")]
    [InlineData(1.17549435e-38f, "1.1754944E-38")]
    [InlineData(float.NegativeInfinity, "-INF")]
    public void Floats_are_written_shortest_with_a_point_and_read_back_bit_for_bit_whatever_the_culture(float value, string written)
    {
        var before = CultureInfo.CurrentCulture;
        // German writes a decimal comma, so a writer that followed the current culture would give
        // "0,1" for 0.1 and fail the comparison.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            var text = XMLOADER.SerializeObject(new CamMove { axi = "y", dif = value }, typeof(CamMove));
            Assert.Equal(Declaration + $"<CAMMOVE axi=\"y\" dif=\"{written}\" />", text);
            var back = (CamMove)XMLOADER.DeserializeObject(text, typeof(CamMove));
            // Comparing bits allows no tolerance at all. The literals 0.30000001f and 0.3f are the
            // same float, which is why the shorter "0.3" loses nothing.
            Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(back.dif));
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    [Theory]
    [InlineData("", typeof(CubeSol))]
    [InlineData("CUBESOL", typeof(CubeSol))]
    [InlineData("<CUBESOL><CUBES>", typeof(CubeSol))]
    [InlineData("<CUBESOL><CUBES></CUBESOL></CUBES>", typeof(CubeSol))]
    [InlineData("<LEVELSOL><SOLUTION /></LEVELSOL>", typeof(CubeSol))]
    [InlineData("<CUBESOL xmlns=\"urn:other\"><CUBES /></CUBESOL>", typeof(CubeSol))]
    [InlineData("<CUBESOL><CUBES><CubeSit id=\"1.5\" /></CUBES></CUBESOL>", typeof(CubeSol))]
    [InlineData("<CUBESOL><CUBES><CubeSit posX=\"one\" /></CUBES></CUBESOL>", typeof(CubeSol))]
    [InlineData("<CUBESOL><CUBES><CubeSit rotY=\"99999999999\" /></CUBES></CUBESOL>", typeof(CubeSol))]
    [InlineData("<CUBESOL><CUBES><int>x</int></CUBES></CUBESOL>", typeof(CubeSol))]
    [InlineData("<CUBESOL><CUBES><boolean>yes</boolean></CUBES></CUBESOL>", typeof(CubeSol))]
    [InlineData("<CUBESOL /><CUBESOL />", typeof(CubeSol))]
    [InlineData("<SOLUTIONMOVES><CubeCodeMove><CamMove dif=\"0,5\" /></CubeCodeMove></SOLUTIONMOVES>", typeof(SolutionMoves))]
    public void Malformed_or_mismatched_texts_fail_with_an_xml_error(string text, Type type)
    {
        // Assert.Throws wants exactly this type, so a failed number must not surface as a
        // FormatException, nor 99999999999, which is too big for an int, as an OverflowException.
        // Callers can rely on one exception for broken markup, a wrong root or namespace, and bad
        // values alike.
        Assert.Throws<XmlException>(() => XMLOADER.DeserializeObject(text, type));
    }

    [Theory]
    [InlineData("<!DOCTYPE CUBESOL [<!ENTITY a \"aaaaaaaaaa\"><!ENTITY b \"&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;\">]><CUBESOL><CUBES><int>&b;</int></CUBES></CUBESOL>")]
    [InlineData("<!DOCTYPE CUBESOL [<!ENTITY secret SYSTEM \"file:///etc/hostname\">]><CUBESOL><CUBES><int>&secret;</int></CUBES></CUBESOL>")]
    [InlineData("<!DOCTYPE CUBESOL SYSTEM \"http://example.invalid/cube.dtd\"><CUBESOL />")]
    [InlineData("<?xml version=\"1.0\"?><!DOCTYPE CUBESOL><CUBESOL />")]
    public void Texts_with_a_document_type_are_refused(string text)
    {
        var e = Assert.Throws<XmlException>(() => XMLOADER.DeserializeObject(text, typeof(CubeSol)));
        // The exception type alone would not be enough: in the first case the entity would expand
        // to a hundred letters, which is no int and also fails with XmlException. The message
        // shows that the document type itself was refused, and the last case shows that a bare one
        // suffices.
        Assert.Contains("DTD", e.Message, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void Records_that_cannot_be_written_are_refused_before_anything_is_written()
    {
        // The four refusals are an entry type the format does not know, a null placement in the
        // array, a record that is not of the type named, and int as a root, although an int is
        // allowed as an entry inside CUBES.
        Assert.Throws<ArgumentException>(() => XMLOADER.SerializeObject(new CubeSol { cube = new List<object> { "text" } }, typeof(CubeSol)));
        Assert.Throws<ArgumentException>(() => XMLOADER.SerializeObject(new LevelSol { cubeSol = new CubeSol[] { null! } }, typeof(LevelSol)));
        Assert.Throws<ArgumentException>(() => XMLOADER.SerializeObject(new CubeSol(), typeof(LevelSol)));
        Assert.Throws<ArgumentException>(() => XMLOADER.DeserializeObject("<int>1</int>", typeof(int)));
    }

    [Theory]
    [InlineData("3-5", 19, 0, "level3-5_start.xml", "level3-5_solutions.xml")]
    [InlineData("7-1", 51, 0, "level7-1_start_0.xml", "level7-1_solutions.xml")]
    [InlineData("7-3", 53, 4, "level7-3_start_4.xml", "level7-3_solutions.xml")]
    [InlineData("ONLINE", 142, 0, "level142_start.xml", "levelONLINE_solutions.xml")]
    public void Authoring_files_are_named_as_the_game_reads_them_and_the_online_start_after_its_number(string name, int number, int start_, string start, string solutions)
    {
        // The start index is added for 7-1 and 7-3, even when it is 0, but not for 3-5. For ONLINE
        // the level number replaces the name, giving level142, while its solutions file keeps the
        // name.
        Assert.Equal(start, XmlAssetFiles.StartFile(name, number, start_));
        Assert.Equal(solutions, XmlAssetFiles.SolutionsFile(name));
        Assert.Equal("case" + name + "_move.xml", XmlAssetFiles.CaseMoveFile(name));
        Assert.Equal("/data/XML_Assets/", XmlAssetFiles.Location("/data"));
    }

    [Fact]
    public void Writing_over_a_file_replaces_it_whole_and_leaves_nothing_else_in_the_folder()
    {
        // A new name for each run keeps runs at the same time, or remains of an earlier one, out
        // of the folder count below.
        var root = Path.Combine(Path.GetTempPath(), "torvex-xml-" + Guid.NewGuid().ToString("N"));
        try
        {
            var host = new HeadlessHost(new ServiceSet { Files = new DirectoryFileStore(root) });
            // Must come before CreateXML and LoadXML, which take no store as an argument.
            Platform.Runtime = host.Runtime;
            var folder = XmlAssetFiles.Location(root);
            var longer = XMLOADER.SerializeObject(new CubeSol { cube = Enumerable.Range(0, 27).Select(i => (object)Sit(i, 0, 0, 0, 0, 0, 0)).ToList() }, typeof(CubeSol));
            var shorter = XMLOADER.SerializeObject(new CubeSol { cube = new List<object>() }, typeof(CubeSol));

            // The longer text goes first on purpose: if the second write did not cut the file, the
            // tail of the 27 entries would remain after the short document.
            Assert.True(XMLOADER.CreateXML(folder, "level3-5_start.xml", longer));
            Assert.True(XMLOADER.CreateXML(folder, "level3-5_start.xml", shorter));

            Assert.Equal(shorter, File.ReadAllText(Path.Combine(root, "XML_Assets", "level3-5_start.xml")));
            Assert.Equal(shorter, XMLOADER.LoadXML(folder, "level3-5_start.xml"));
            // Also shows that writing leaves no temporary file beside the real one.
            Assert.Equal(new[] { "level3-5_start.xml" }, Directory.GetFiles(Path.Combine(root, "XML_Assets")).Select(Path.GetFileName));
        }
        finally
        {
            // If the test failed before the folder was made, deleting it would throw and hide the
            // real failure.
            if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void A_write_that_fails_keeps_the_previous_file()
    {
        var files = new FailingFileStore();
        files.Files["/data/XML_Assets/level1-1_solutions.xml"] = "previous";
        Platform.Runtime = new HeadlessHost(new ServiceSet { Files = files }).Runtime;

        // The store's exception reaches the caller as it is; a failed write is not turned into a
        // false result.
        Assert.Throws<IOException>(() => XMLOADER.CreateXML("/data/XML_Assets/", "level1-1_solutions.xml", "new"));
        // Delete really removes entries in this store, so deleting the old file before writing the
        // new one would be noticed here.
        Assert.Equal("previous", files.Files["/data/XML_Assets/level1-1_solutions.xml"]);
    }

    /// <summary>A store whose disk fills up on every write; what it holds stays as it was.</summary>
    sealed class FailingFileStore : IFileStore
    {
        public Dictionary<string, string> Files { get; } = new();
        public bool Exists(string path) => Files.ContainsKey(path);
        public string ReadText(string path) => Files[path];
        /// <summary>
        /// Throws before touching Files, as an atomic write promises: the new text is there whole,
        /// or the old one stays.
        /// </summary>
        public void WriteTextAtomic(string path, string text) => throw new IOException("No space left on device");
        public void Delete(string path) => Files.Remove(path);
    }
}
