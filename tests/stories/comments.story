# From the home room's explore panel to a post with its comments: the header folds and unfolds, the post is liked
# and bookmarked, a comment is written with a stamp on the avatar's face and shows in the list, then it is changed,
# and a private answer with a mention is written in the mention layout.
#! after first-start.story
#! window 450x800
timeout 120
wait-scene 05 World
wait-text Welcome to Lumvex
tap-text Next
wait-text Spring outfit event
tap-text Close
wait-text Gift box
wait 0.6
tap-text OK
# The new-order notice of the seeded sales; the back key closes it.
wait-text 3 new orders are waiting
wait 0.6
key back
wait 1
tap-name Handle
wait-text Got it
tap-text Got it
wait 3
tap-text Post
wait-log Comment View: post
wait 2.5
shot comment-view.png
drag 375 900 375 1250 0.3
wait 1
shot comment-view-folded.png
drag 375 1150 375 700 0.3
wait 1
tap-name Like
wait-log post/like
wait 1.2
tap-name Bookmark
wait-log post/add_bookmark
wait 1.2
tap-name Write
wait 1
tap-name Comment
type Love this look!
wait 0.5
tap-text Preview
wait 1.5
tap-name Emoji1
wait 0.5
tap-name EmojiMode
wait 0.5
drag 375 900 400 930 0.3
tap-name EmojiOk
wait 0.5
shot comment-preview.png
tap-name PostComment
wait-log comment/write
wait-log comment/get_count
wait 2
shot comment-written.png
tap-name Menu
wait-text Edit comment
wait 0.6
tap-text Edit comment
wait 1
tap-name Comment
key backspace
type ! So pretty.
wait 0.3
tap-text Save changes
wait-log comment/modify
wait 1.5
tap-text Reply
wait 1
tap-name Comment
type Thank you, everyone!
tap-name PrivateToggle
wait 0.3
tap-text Preview
wait 1.5
tap-name Emoji3
wait 1
shot comment-preview-mention.png
tap-name PostComment
wait-log comment/write
wait-log comment/get_count
wait 2
quit
