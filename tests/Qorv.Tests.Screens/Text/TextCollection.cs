namespace Qorv.Tests.Text;

// xunit finds collection definitions only in the test assembly itself, so this one stays beside the text tests.
[CollectionDefinition("text")]
public sealed class TextCollection : ICollectionFixture<TextFixture>;
