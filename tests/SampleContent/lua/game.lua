return { name = "sample game" }
