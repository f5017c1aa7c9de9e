if (args.Length > 0 && args[0] == "render-demo") return Orvessa.Bench.RenderDemo.Run(args);
return 0;
