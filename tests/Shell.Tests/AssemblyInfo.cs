// The shell's script-facing static fields (the content's contract: Qmx_UIAPI's canvas and lists,
// Qmx_GameAPI's sources, the marquee's and widgets' shared fields) and the component registry's
// stand-ins are still the process's: the tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
