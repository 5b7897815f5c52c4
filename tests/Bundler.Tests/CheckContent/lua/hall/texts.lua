-- The hall's texts by language code.
return {
  zh = {
    title = "大厅",
    close = "关闭",
  },
  en = {
    title = "Hall",
    close = "Close",
  },
}
