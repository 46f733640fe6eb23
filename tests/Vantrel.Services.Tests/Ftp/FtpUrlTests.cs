using Vantrel.Services.Ftp;

namespace Vantrel.Services.Tests.Ftp;

public sealed class FtpUrlTests
{
    [Theory]
    [InlineData("ftp://kim@127.0.0.1:2121//Netherlands_GP/1/a_GP_b_1_1_ghost.zt", "127.0.0.1", 2121, "Netherlands_GP/1/a_GP_b_1_1_ghost.zt")]
    [InlineData("ftp://127.0.0.1:2121/Netherlands_GP/1/", "127.0.0.1", 2121, "Netherlands_GP/1")]
    [InlineData("FTP://ghosts.example/Netherlands_GP/0/x", "ghosts.example", 21, "Netherlands_GP/0/x")]
    [InlineData("ftp://kim@[::1]:990/a//b/", "::1", 990, "a/b")]
    [InlineData("ftp://host/N_GP/0/N_GP_Kim #1?_83,4_0_ghost.zt", "host", 21, "N_GP/0/N_GP_Kim #1?_83,4_0_ghost.zt")]
    [InlineData("ftp://host", "host", 21, "")]
    public void Parts_are_taken_literally_and_empty_segments_dropped(string url, string host, int port, string path)
    {
        Assert.Equal(new FtpUrl(host, port, path), FtpUrl.Parse(url));
    }

    [Theory]
    [InlineData("")]
    [InlineData("/Netherlands_GP/0/")]
    [InlineData("http://host/a")]
    [InlineData("ftp:///a/b")]
    [InlineData("ftp://host:0/a")]
    [InlineData("ftp://host:99999/a")]
    [InlineData("ftp://host:21x/a")]
    [InlineData("ftp://[::1/a")]
    [InlineData("ftp://host/N_GP/0\r\nDELE N_GP/0/x")]
    [InlineData("ftp://host/N_GP/0/a\nb")]
    public void Anything_but_an_ftp_url_with_a_host_and_a_path_of_one_line_is_refused(string url)
    {
        Assert.Throws<FormatException>(() => FtpUrl.Parse(url));
    }

    [Fact]
    public void The_display_form_leaves_out_the_user()
    {
        Assert.Equal("127.0.0.1:2121/a/b", FtpUrl.Parse("ftp://kim:secret@127.0.0.1:2121//a/b").Display);
    }
}
