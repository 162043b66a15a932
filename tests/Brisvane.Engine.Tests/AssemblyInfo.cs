// The engine keeps one current world and the game keeps a few shared values,
// so the tests of one project run one after another.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly)]
